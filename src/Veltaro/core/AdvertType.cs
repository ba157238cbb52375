namespace Veltaro;

/// <summary>The kinds of rewarded advert; each has its own placement on the advert service.</summary>
public enum AdvertType
{
    DailyCoins = 0,
    DelayOrder = 1,
    OfflineRewards = 2,
    PropIncome = 3,
    LessenScienceStudyTime = 4,
    TimedFreePrize = 5,
    UnlockArea = 6,
    UnlockDeed = 7,
    IndustryBuff = 8,
    LeaderPrize = 9,
    PropPrize = 10,
    Rage = 11,
    Construction = 12,
}
