namespace Veltaro;

/// <summary>The kinds of flying icons a reward sends to their counters.</summary>
public enum RewardBurst
{
    Coins = 0,
    TechValue = 1,
    Contract = 2,
    MoneyValue = 3,
    Orders = 4,
    Props = 5,
}
