using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>
/// An area of a country's map: its unlock price, its place on the map and its plots in map order.
/// </summary>
public sealed class Area : SampleUnlockable
{
    /// <summary>Configured: the price of the area.</summary>
    public MoneyValue unlockValue = new();

    /// <summary>Configured: the place on the country map.</summary>
    public Vector2 position;

    /// <summary>Configured: the plots in map order.</summary>
    public int[] deedIds = [];

    private volatile List<Deed>? _deeds;

    public override string IdentifierBasePrefs => "A";

    /// <summary>Unlocked from the start: so configured, or its price is given and 0.</summary>
    public override bool StartUnlocked
    {
        get => _startUnlocked || (unlockValue.moneyId > 0 && unlockValue.value.IsZero);
        set => _startUnlocked = value;
    }

    /// <summary>Not yet unlocked, and the price's currency holds the price.</summary>
    public bool IsCanUnlock => !IsUnlocked && unlockValue.Money is { } m && m.Value >= unlockValue.value;

    /// <summary>The plots of <see cref="deedIds"/> that exist, in order; resolved once.</summary>
    public IReadOnlyList<Deed> Deeds => _deeds ??= ResolveDeeds();

    private List<Deed> ResolveDeeds()
    {
        var list = new List<Deed>(deedIds.Length);
        foreach (int id in deedIds)
        {
            if (ItemManager?.Get(id) is Deed d)
                list.Add(d);
            else
                GameDebug.LogError(this + ": plot " + id + " not found");
        }
        return list;
    }

    /// <summary>Resolves the plots once every document is loaded, before anything reads them from another thread.</summary>
    public override void OnLoad()
    {
        if (ItemManager != null)
            _deeds = ResolveDeeds();
    }

    /// <summary>The plot after that one in map order; null at the end or for a plot of another area.</summary>
    public Deed? GetNextDeed(int deedId) => Neighbour(deedId, +1);

    /// <summary>The plot before that one in map order; null at the start or for a plot of another area.</summary>
    public Deed? GetPrevDeed(int deedId) => Neighbour(deedId, -1);

    private Deed? Neighbour(int deedId, int step)
    {
        IReadOnlyList<Deed> deeds = Deeds;
        for (int i = 0; i < deeds.Count; i++)
        {
            if (deeds[i].sid != deedId)
                continue;
            int j = i + step;
            return j >= 0 && j < deeds.Count ? deeds[j] : null;
        }
        return null;
    }

    /// <summary>
    /// The area's score for the player's export: 0 while locked, else star × 100000 + level of every built plot
    /// up to the first locked plot.
    /// </summary>
    public int GetScore()
    {
        if (!IsUnlocked)
            return 0;
        long score = 0;
        foreach (Deed d in Deeds)
        {
            if (!d.IsUnlocked)
                break;
            if (d.IsConstructed)
                score += (long)d.building.star * 100000 + d.building.level;
        }
        return (int)Math.Clamp(score, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Unlocks the area (after a coin payment or an advert, or from <see cref="UnlockWithMoney"/>): the flag is
    /// saved and <see cref="AreaUnlockMessage"/> queued. False when it was already unlocked.
    /// </summary>
    public bool Unlock()
    {
        if (IsUnlocked)
            return false;
        IsUnlocked = true;
        UpdatePlayerPrefs();
        PreferencesFactory.Save();
        GameManager.SafeQueueMessage(new AreaUnlockMessage(sid));
        return true;
    }

    /// <summary>
    /// Pays the area's price from its currency and unlocks it; nothing is paid when it is already unlocked or the
    /// money does not cover the price. Takes the country's economy lock.
    /// </summary>
    public UnlockOutcome UnlockWithMoney(ICountryEconomy country) => UnlockPrice.Buy(this, country, unlockValue, () => Unlock());

    private Veltaro.Engine.Sprite? _iconSprite;

    /// <summary>The area's picture.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    public override string ToString() => "Area " + sid.ToString(CultureInfo.InvariantCulture);
}
