namespace Veltaro;

/// <summary>What changed on a building.</summary>
public enum BuildingMessage
{
    upLevel = 0,
    upStar = 1,
    Remove = 2,
    recipeChange = 3,
    stopWorking = 4,
    changeLeader = 5,
    refreshAll = 6,
    scienceChange = 7,
    rageEnd = 8,
}
