namespace Veltaro;

/// <summary>The income a country earned while it was not active, as computed when its processor started.</summary>
public sealed record OfflineOffer(int CountryId, BigInteger Rewards, long CountedMilliseconds, long OfflineMilliseconds)
{
    /// <summary>Only a positive reward for more than one minute is offered to the player.</summary>
    public bool WorthOffering => Rewards.Sign > 0 && CountedMilliseconds > 60000;

    public int CountedSeconds => (int)Math.Min(int.MaxValue, CountedMilliseconds / 1000);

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
