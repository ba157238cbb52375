namespace Veltaro;

/// <summary>What a reward tip is about; chooses its icon when none is given.</summary>
public enum RewardType
{
    None = 0,
    Coins = 1,
    Leader = 2,
    LeaderContract = 3,
    MoneyValue = 4,
    Order = 5,
    Prop = 6,
    TechValue = 7,
}
