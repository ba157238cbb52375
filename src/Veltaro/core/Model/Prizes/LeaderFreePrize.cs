namespace Veltaro;

/// <summary>A leader prize of a country, taken for a watched advert from the button that shows now and then.</summary>
public sealed class LeaderFreePrize : Sample, ICountryPrize
{
    public int countryId;
    public int rewardId;

    private Reward? _reward;

    public override string IdentifierBasePrefs => "LFPZ";

    int ICountryPrize.sid => sid;
    int ICountryPrize.countryId => countryId;
    int ICountryPrize.rewardId => rewardId;

    /// <summary>The reward of <see cref="rewardId"/>, looked up once found.</summary>
    public Reward? Reward => _reward ??= rewardId > 0 ? ItemManager?.Get<Reward>(rewardId) : null;

    public override string ToString() => "LeaderFreePrize " + sid;
}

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
