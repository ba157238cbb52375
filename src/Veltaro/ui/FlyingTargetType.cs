namespace Veltaro.UI.Components;

/// <summary>The reward kinds that fly to a counter or button when earned.</summary>
public enum FlyingTargetType
{
    Coins = 0,
    MoneyValue = 1,
    TechValue = 2,
    Orders = 3,
    Props = 4,
    Recipe = 5,
    IndustryBuff = 6,
    Contract = 7,
}
