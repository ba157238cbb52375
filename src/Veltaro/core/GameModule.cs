namespace Veltaro;

/// <summary>The game's feature modules, unlocked as the player progresses.</summary>
public enum GameModule
{
    Achievements = 0,
    Order = 1,
    Warehouse = 2,
    LeaderManagement = 3,
    TimedFreePrize = 4,
    LeaderPrize = 5,
    PropsPrize = 6,
    RageWorking = 7,
    IndustryBuff = 8,
    BountyTask = 9,
    ProductLine = 10,
    Science = 11,
    Props = 12,
    World = 13,
}
