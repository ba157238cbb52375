namespace Veltaro;

/// <summary>
/// One country's run of timed free prizes, as its button holds it: the last claim, the sid claimed last and the
/// prizes left in sample order (the first is the current one). Paying and reading hold one lock.
/// </summary>
public sealed class TimedFreePrizeTrack
{
    private readonly object _locker = new();
    private readonly List<FreePrize> _prizes;
    private readonly HashSet<int> _reported = new();

    public Country Country { get; }

    public DateTime LastReceiveTime { get; private set; }

    public int LastAwardPrizeId { get; private set; }

    private TimedFreePrizeTrack(Country country)
    {
        Country = country;
        LastReceiveTime = FreePrizeSchedule.LastClaimTime(country);
        LastAwardPrizeId = FreePrizeSchedule.LastClaimedId(country);
        _prizes = FreePrizeSchedule.Pending(country.sid, LastAwardPrizeId);
    }

    /// <summary>Reads the country's claim state from the preferences.</summary>
    public static TimedFreePrizeTrack Load(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        return new TimedFreePrizeTrack(country);
    }

    /// <summary>The current prize, or null when every prize is claimed.</summary>
    public FreePrize? Prize
    {
        get
        {
            lock (_locker)
                return _prizes.Count > 0 ? _prizes[0] : null;
        }
    }

    public int PrizesLeft
    {
        get
        {
            lock (_locker)
                return _prizes.Count;
        }
    }

    /// <summary>Seconds left of the current prize at <paramref name="now"/> (-1 without one, or when it is not above the claimed sid).</summary>
    public int RemainingSeconds(DateTime now)
    {
        lock (_locker)
        {
            if (_prizes.Count == 0 || _prizes[0].sid <= LastAwardPrizeId)
                return -1;
            return FreePrizeSchedule.Remaining(_prizes[0], LastReceiveTime, now);
        }
    }

    public int RemainingSeconds() => RemainingSeconds(PrizeClock.UtcNow);

    /// <summary>
    /// The current prize can be opened: it is above the claimed sid and names a reward that exists. A prize that
    /// cannot is logged once.
    /// </summary>
    public bool CanOpen(out Reward? reward)
    {
        reward = null;
        FreePrize? p = Prize;
        if (p == null || p.sid <= LastAwardPrizeId)
            return false;
        reward = p.rewardId > 0 ? Sample.ItemManager?.Get<Reward>(p.rewardId) : null;
        if (reward != null)
            return true;
        if (_reported.Add(p.sid))
            GameDebug.LogError("Timed prize " + p.sid + " of " + Country + ": reward " + p.rewardId + " not found; it cannot be opened");
        return false;
    }

    /// <summary>
    /// A watched advert's completion: pays the current prize only when it is above the claimed sid and its seconds
    /// have passed since the last claim (then both entries are stored and saved and the prize leaves the list).
    /// Gives the prize the advert was watched for (null without one) and whether it paid.
    /// </summary>
    public bool TryClaim(DateTime now, out FreePrize? watched)
    {
        lock (_locker)
        {
            watched = _prizes.Count > 0 ? _prizes[0] : null;
            if (watched == null || watched.sid <= LastAwardPrizeId)
                return false;
            if (PrizeClock.WholeSeconds(LastReceiveTime, now) < watched.seconds)
                return false;
            if (watched.rewardId > 0 && Sample.ItemManager?.Get<Reward>(watched.rewardId) is { } reward)
                reward.Award(true);
            else
                GameDebug.LogError("Timed prize " + watched.sid + " of " + Country + ": reward " + watched.rewardId + " not found; nothing paid");
            LastAwardPrizeId = watched.sid;
            LastReceiveTime = now;
            PreferencesFactory.SetString(FreePrizeSchedule.LastTimeKey(Country.sid), PrizeClock.Write(now));
            PreferencesFactory.SetInt(FreePrizeSchedule.LastIdKey(Country.sid), watched.sid);
            PreferencesFactory.Save();
            _prizes.RemoveAt(0);
            return true;
        }
    }
}
