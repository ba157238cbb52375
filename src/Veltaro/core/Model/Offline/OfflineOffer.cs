namespace Veltaro;

/// <summary>The income a country earned while it was not active, as computed when its processor started.</summary>
public sealed record OfflineOffer(int CountryId, BigInteger Rewards, long CountedMilliseconds, long OfflineMilliseconds)
{
    /// <summary>Only a positive reward for more than one minute is offered to the player.</summary>
    public bool WorthOffering => Rewards.Sign > 0 && CountedMilliseconds > 60000;

    public int CountedSeconds => (int)Math.Min(int.MaxValue, CountedMilliseconds / 1000);

    /// <summary>
    /// The counted time's income at the prices of play, with the same offline factor: the reward over it is the
    /// share of the selling-price boosts the offer pays (0 when not worked out).
    /// </summary>
    public BigInteger OnlineEquivalent { get; init; } = new();

    /// <summary>
    /// The share of what the factories would have earned in play that the offer pays: the configured offline factor
    /// times the reward over <see cref="OnlineEquivalent"/>, so a boost that raised the prices of play and not the
    /// reward lowers it; <paramref name="fallback"/> when the offer does not know.
    /// </summary>
    public float PaidShare(float offlineFactor, float fallback)
    {
        if (OnlineEquivalent.Sign <= 0 || Rewards.Sign <= 0)
            return fallback;
        double reward = double.Parse(Rewards.ToString(), System.Globalization.CultureInfo.InvariantCulture);
        double online = double.Parse(OnlineEquivalent.ToString(), System.Globalization.CultureInfo.InvariantCulture);
        return (float)(offlineFactor * reward / online);
    }

    /// <summary>Whole seconds the game was away (the absence, before any cap).</summary>
    public long OfflineSeconds => Math.Max(0, OfflineMilliseconds / 1000);

    private int _claimed;

    /// <summary>
    /// True for the first caller only: the one that may offer this income. Whoever shows the offer claims it first,
    /// so an offer is never shown (or paid) twice, however often it is announced or looked up.
    /// </summary>
    public bool TryClaim() => Interlocked.Exchange(ref _claimed, 1) == 0;

    /// <summary>Someone has claimed the offer.</summary>
    public bool IsClaimed => Volatile.Read(ref _claimed) != 0;
}
