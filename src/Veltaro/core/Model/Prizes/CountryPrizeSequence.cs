namespace Veltaro;

/// <summary>
/// The prizes of one kind for every country, in sample order, and per country the sid of the last one granted (an
/// int preference, default 0). The next prize is the first of the country's above that sid; it is kept until a
/// grant moves the country on, so the buttons ask every frame for free. A grant pays only a prize above the stored
/// sid, so a doubled completion pays once.
/// </summary>
public abstract class CountryPrizeSequence<T> where T : Sample, ICountryPrize
{
    private readonly List<T> _prizes;
    private readonly Dictionary<int, T?> _next = new();
    private readonly HashSet<int> _reported = new();

    protected CountryPrizeSequence(string keyPrefix)
    {
        KeyPrefix = keyPrefix;
        _prizes = Sample.ItemManager?.GetListAll<T>() ?? new List<T>();
    }

    /// <summary>The preference key's prefix (the country sid follows).</summary>
    public string KeyPrefix { get; }

    public IReadOnlyList<T> Prizes => _prizes;

    public string Key(int countryId) => KeyPrefix + countryId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sid of the last prize granted in the country (0 for none).</summary>
    public int LastGranted(int countryId) => PreferencesFactory.GetInt(Key(countryId), 0);

    /// <summary>The country's next prize, or null when none is left (kept until a grant).</summary>
    public T? GetPrize(Country? country)
    {
        if (country == null)
            return null;
        if (_next.TryGetValue(country.sid, out T? cached))
            return cached;
        int last = LastGranted(country.sid);
        T? found = null;
        foreach (T p in _prizes)
        {
            if (p.countryId == country.sid && p.sid > last)
            {
                found = p;
                break;
            }
        }
        _next[country.sid] = found;
        return found;
    }

    public bool HasPrize(Country? country) => GetPrize(country) != null;

    /// <summary>The prize can be opened: it names a reward that exists (else logged once).</summary>
    public bool CanOpen(T? prize)
    {
        if (prize == null)
            return false;
        if (prize.rewardId > 0 && prize.Reward != null)
            return true;
        if (_reported.Add(prize.sid))
            GameDebug.LogError(prize + " of country " + prize.countryId + ": reward " + prize.rewardId + " not found; it cannot be opened");
        return false;
    }

    /// <summary>
    /// Grants the prize (its reward with tips), stores its sid for its country and saves; false, granting nothing,
    /// for a prize not above the stored sid (already granted) or one without a reward.
    /// </summary>
    public bool RewardPrize(T? prize)
    {
        if (prize == null)
            return false;
        int last = LastGranted(prize.countryId);
        if (prize.sid <= last)
            return false;
        if (!CanOpen(prize))
            return false;
        prize.Reward!.Award(true);
        PreferencesFactory.SetInt(Key(prize.countryId), prize.sid);
        PreferencesFactory.Save();
        _next.Remove(prize.countryId);
        return true;
    }

    /// <summary>Forgets the cached next prizes (after the preferences change under it).</summary>
    public void Invalidate() => _next.Clear();
}
