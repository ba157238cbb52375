namespace Veltaro;

/// <summary>The leader prizes of every country; the last granted sid per country under "LeaderPrize.County" + sid.</summary>
public sealed class LeaderFreePrizeManager : CountryPrizeSequence<LeaderFreePrize>
{
    public const string KeyPrefixName = "LeaderPrize.County";

    private static LeaderFreePrizeManager? s_instance;

    static LeaderFreePrizeManager() => ProcessState.Register("LeaderFreePrizeManager", static () => s_instance = null);

    private LeaderFreePrizeManager() : base(KeyPrefixName) { }

    /// <summary>Made on first use from the samples loaded then.</summary>
    public static LeaderFreePrizeManager Instance => s_instance ??= new LeaderFreePrizeManager();

    public LeaderFreePrize? GetLeaderPrize(Country? country) => GetPrize(country);

    public bool IsHasLeaderPrize(Country? country) => HasPrize(country);
}
