namespace Veltaro;

/// <summary>The prop prizes of every country; the last claimed sid per country under "PropPrize.County" + sid.</summary>
public sealed class PropFreePrizeManager : CountryPrizeSequence<PropFreePrize>
{
    public const string KeyPrefixName = "PropPrize.County";

    // one host's prizes, made on first use
    private sealed class Holder
    {
        public PropFreePrizeManager? Instance;
    }

    private PropFreePrizeManager() : base(KeyPrefixName) { }

    public static PropFreePrizeManager Instance => GameContext.Current.Part<Holder>().Instance ??= new PropFreePrizeManager();

    public PropFreePrize? GetPropPrize(Country? country) => GetPrize(country);

    public bool IsHasPropPrize(Country? country) => HasPrize(country);
}
