namespace Veltaro;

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
