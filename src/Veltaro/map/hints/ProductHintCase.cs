namespace Veltaro;

/// <summary>Which next step the hint bar suggests.</summary>
public enum ProductHintCase : byte
{
    /// <summary>Nothing to suggest: the bar hides.</summary>
    None = 0,
    NewCountry = 1,
    NewArea = 2,
    NewDeed = 3,
    ApproveLeader = 4,
    HireLeader = 5,
    ChangeRecipe = 6,
    ConstructFactory = 7,
    UplevelFactory = 8,
    FinishedTask = 9,
    FinishedOrder = 10,
    LongestOfflineCountry = 11,

    /// <summary>A shortage whose maker cannot be named: the bar keeps what it shows.</summary>
    Keep = 12,

    /// <summary>A task asks for a factory while every plot is built and none is left to open: a building must go.</summary>
    MakeRoom = 13,
}
