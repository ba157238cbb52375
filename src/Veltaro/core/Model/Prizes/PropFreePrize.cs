namespace Veltaro;

/// <summary>A prop prize of a country, taken for a watched advert from the button that shows now and then.</summary>
public sealed class PropFreePrize : Sample, ICountryPrize
{
    public int countryId;
    public int rewardId;

    private Reward? _reward;

    public override string IdentifierBasePrefs => "PFPZ";

    int ICountryPrize.sid => sid;
    int ICountryPrize.countryId => countryId;
    int ICountryPrize.rewardId => rewardId;

    /// <summary>The reward of <see cref="rewardId"/>, looked up once found.</summary>
    public Reward? Reward => _reward ??= rewardId > 0 ? ItemManager?.Get<Reward>(rewardId) : null;

    public override string ToString() => "PropFreePrize " + sid;
}

/// <summary>The prop prizes of every country; the last claimed sid per country under "PropPrize.County" + sid.</summary>
public sealed class PropFreePrizeManager : CountryPrizeSequence<PropFreePrize>
{
    public const string KeyPrefixName = "PropPrize.County";

    private static PropFreePrizeManager? s_instance;

    static PropFreePrizeManager() => ProcessState.Register("PropFreePrizeManager", static () => s_instance = null);

    private PropFreePrizeManager() : base(KeyPrefixName) { }

    public static PropFreePrizeManager Instance => s_instance ??= new PropFreePrizeManager();

    public PropFreePrize? GetPropPrize(Country? country) => GetPrize(country);

    public bool IsHasPropPrize(Country? country) => HasPrize(country);
}
