namespace Veltaro;

/// <summary>The leaders that can run a country's buildings (the whole game's leader list).</summary>
public interface ICountryLeaders
{
    /// <summary>The leader of that id; null for 0 or an unknown id.</summary>
    IBuildingLeader? GetLeaderById(int leaderId);

    /// <summary>Recalls the plot's leader: the leader becomes free, the building's leaderId 0 and the plot is saved.</summary>
    void RemoveLeaderFromDeed(Deed deed);

    /// <summary>The country has free leaders.</summary>
    bool HasFreeLeaders(Country country);

    /// <summary>A free leader of the country can be appointed to the plot.</summary>
    bool IsBindLeaderToDeed(Country country, Deed deed);
}
