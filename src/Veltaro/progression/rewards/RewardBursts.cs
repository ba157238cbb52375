namespace Veltaro.UI.Components;

/// <summary>Sends a reward's bursts through the flying layer (<see cref="FlyingTarget"/>).</summary>
public static class RewardBursts
{
    /// <summary>The flying kind of a reward burst.</summary>
    public static FlyingTargetType Kind(RewardBurst burst) => burst switch
    {
        RewardBurst.Coins => FlyingTargetType.Coins,
        RewardBurst.TechValue => FlyingTargetType.TechValue,
        RewardBurst.Contract => FlyingTargetType.Contract,
        RewardBurst.MoneyValue => FlyingTargetType.MoneyValue,
        RewardBurst.Orders => FlyingTargetType.Orders,
        RewardBurst.Props => FlyingTargetType.Props,
        _ => FlyingTargetType.Coins,
    };

    /// <summary>A burst from the current start point; nothing without the flying layer.</summary>
    public static void Show(RewardBurst burst, int count, Sprite? icon) => FlyingTarget.Show(Kind(burst), count, icon);

    /// <summary>The next tech-point burst flies to <paramref name="target"/>.</summary>
    public static void AimTech(Transform? target) => FlyingTarget.SetCustomTarget(FlyingTargetType.TechValue, target);
}
