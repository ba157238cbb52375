namespace Veltaro;

/// <summary>The result of a paid building operation.</summary>
public enum BuildingUpgradeResult
{
    /// <summary>Paid and done; the plot and the preferences are saved.</summary>
    Done = 0,

    /// <summary>Not possible (a level outside the range, a star raise below the maximum level, no factory); nothing paid.</summary>
    Refused = 1,

    /// <summary>The country's money does not cover the price; nothing paid.</summary>
    NotEnoughMoney = 2,
}
