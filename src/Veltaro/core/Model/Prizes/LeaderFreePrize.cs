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
