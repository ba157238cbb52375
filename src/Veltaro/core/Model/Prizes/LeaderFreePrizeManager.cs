namespace Veltaro;

/// <summary>The leader prizes of every country; the last granted sid per country under "LeaderPrize.County" + sid.</summary>
public sealed class LeaderFreePrizeManager : CountryPrizeSequence<LeaderFreePrize>
{
    public const string KeyPrefixName = "LeaderPrize.County";

    // one host's prizes, made on first use
    private sealed class Holder
    {
        public LeaderFreePrizeManager? Instance;
    }

    private LeaderFreePrizeManager() : base(KeyPrefixName) { }

    /// <summary>Made on first use from the samples loaded then.</summary>
    public static LeaderFreePrizeManager Instance => GameContext.Current.Part<Holder>().Instance ??= new LeaderFreePrizeManager();

    public LeaderFreePrize? GetLeaderPrize(Country? country) => GetPrize(country);

    public bool IsHasLeaderPrize(Country? country) => HasPrize(country);
}
