namespace Veltaro;

/// <summary>
/// A consumable boost the player holds in a count (one count for the whole game, not per country): a timed
/// selling-price multiplier (<see cref="SellingPriceProp"/>) or a payment of income at once
/// (<see cref="InstantMoneyProp"/>). Using one is <see cref="Apply"/>; taking one from the count is the caller's.
/// A kind is a subclass, found with the sample types; the props panel and the props badge ask it what it gives
/// (<see cref="Gives"/>) and where it counts (<see cref="BadgeTier"/>), so a new kind needs no change there.
/// </summary>
public abstract class Props : Sample, ICounterIntChangedCallback
{
    /// <summary>The count's key under the prop's prefix ("PROP" + sid + ".C.I.Count").</summary>
    public const string CountPrefsKey = "C.I.Count";

    /// <summary>Configured: the grade shown as a badge (1 and up).</summary>
    public int quality = 1;

    /// <summary>Configured: the coin price in the props panel.</summary>
    public int price;

    /// <summary>Configured: offered in the props panel also when none is held.</summary>
    public bool sale;

    private IntCounter _count;
    private Sprite? _iconSprite;

    protected Props()
    {
        _count = new IntCounter("Count", 0, int.MaxValue, this);
    }

    public override string IdentifierBasePrefs => "PROP";

    /// <summary>How many the player holds (0 to int.MaxValue).</summary>
    public int Count => _count.Amount;

    /// <summary>The configured icon, kept once found.</summary>
    public override Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    /// <summary>Reads the held count (0 when none is saved; a damaged negative value reads as 0).</summary>
    public override void Init()
    {
        _count = new IntCounter("Count", 0, int.MaxValue, this) { Amount = GetPrefsInt(CountPrefsKey, 0) };
    }

    /// <summary>Writes the count (memory only; the caller saves the preferences).</summary>
    public override void UpdatePlayerPrefs() => SetPrefsInt(CountPrefsKey, _count.Amount);

    public void CounterIntChanged(IntCounter counter, int oldAmount) { }

    /// <summary>
    /// Adds to the count, stopping at int.MaxValue rather than wrapping round to a negative count, and opens the
    /// props module. Not saved.
    /// </summary>
    public void Add(int amount)
    {
        _count.Amount = Clamp((long)_count.Amount + amount);
        Player.OnPropsAdded();
    }

    /// <summary>Takes from the count, which stops at 0. Not saved.</summary>
    public void Remove(int amount) => _count.Amount = Clamp((long)_count.Amount - amount);

    private static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    /// <summary>
    /// Uses one prop on the country. <paramref name="coins"/> is what the player paid for it (0 for a held one),
    /// reported to analytics; <paramref name="isFly"/> asks for the flying-money effect. The count is not changed.
    /// </summary>
    public void Apply(Country country, int coins, bool isFly) => TryApply(country, coins, isFly);

    /// <summary>As <see cref="Apply"/>, and answers whether the prop took effect (false: nothing changed, logged).</summary>
    public abstract bool TryApply(Country country, int coins, bool isFly);

    /// <summary>The use sound and the analytics event every kind ends with.</summary>
    protected void AfterUse(Country country, int coins)
    {
        AudioClip? clip = Game.audios?.buyOrUsePropsClip;
        if (clip != null)
            AudioManager.Instance?.PlayEffect(clip, 1f, 1f);
        AnalyticsHelper.UseProps(country.sid, sid, coins);
    }

    /// <summary>What one use gives in the country (null: none selected), as the props panel shows it.</summary>
    public abstract PropGift Gives(Country? country);

    /// <summary>
    /// Where the props badge counts this kind: the first tier always, up to the cap, a later one only while the
    /// tiers before it count at most the threshold (<see cref="HintSystem.CountProps"/>).
    /// </summary>
    public abstract int BadgeTier { get; }

    public override string ToString() => GetType().Name + " " + sid.ToString(CultureInfo.InvariantCulture);
}
