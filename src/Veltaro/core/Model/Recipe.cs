namespace Veltaro;

/// <summary>
/// What one production cycle consumes and produces and how long it lasts at the base level. The unlock and
/// advert flags are the player's state, under the keys "R" + sid + "." + key.
/// </summary>
/// <remarks>
/// <see cref="Inputs"/> and <see cref="Outputs"/> are the configured lists with repeated products merged (amounts
/// added, in the order of first occurrence). They are built once when the samples are loaded, before the
/// production step can run on its own thread, and never change afterwards.
/// </remarks>
public sealed class Recipe : Sample
{
    public const string UnlockedPrefsKey = "IS_Unlock";
    public const string AdvertShownPrefsKey = "IS_AdvertShown";
    public const string AnnouncedPrefsKey = "IS_Announced";

    /// <summary>Configured inputs of one cycle.</summary>
    public ProductAmount[] rawMaterials = [];

    /// <summary>Configured outputs of one cycle.</summary>
    public ProductAmount[] products = [];

    /// <summary>Configured base cycle length in seconds.</summary>
    public int cycleSeconds;

    /// <summary>Configured: an interstitial advert may show when the recipe first becomes available.</summary>
    public bool shouldShowAds;

    /// <summary>The recipe is open to the player.</summary>
    public bool IsUnlocked { get; set; }

    /// <summary>The recipe's advert has been shown.</summary>
    public bool isAdvertShown;

    /// <summary>The new-recipe dialog has announced the recipe to the country (once; later buildings stay quiet).</summary>
    public bool isAnnounced;

    private readonly object _mergeGate = new();
    private volatile Merged? _merged;

    private sealed record Merged(IReadOnlyList<ProductAmount> Inputs, IReadOnlyList<ProductAmount> Outputs);

    public override string IdentifierBasePrefs => "R";

    /// <summary>The inputs with repeated products merged.</summary>
    public IReadOnlyList<ProductAmount> Inputs => EnsureMerged().Inputs;

    /// <summary>The outputs with repeated products merged.</summary>
    public IReadOnlyList<ProductAmount> Outputs => EnsureMerged().Outputs;

    /// <summary>Builds the merged lists and checks the configured amounts against the loaded products.</summary>
    public override void OnLoad()
    {
        EnsureMerged();
        if (cycleSeconds <= 0)
            GameDebug.LogError("Recipe " + sid + ": cycleSeconds " + cycleSeconds + " is not a positive cycle length");
        if (products.Length == 0)
            GameDebug.LogWarning("Recipe " + sid + " has no outputs and can never run");
        SampleFactory? registry = ItemManager;
        if (registry == null)
            return;
        foreach (ProductAmount a in rawMaterials.Concat(products))
        {
            if (a.productId > 0 && registry.Get(a.productId) is not Product)
                GameDebug.LogError("Recipe " + sid + ": " + a.productId + " is not a product sample");
        }
    }

    /// <summary>
    /// Rebuilds the merged lists from <see cref="rawMaterials"/> and <see cref="products"/>; for code that changes
    /// them after the load (tools, tests).
    /// </summary>
    public void RebuildInputsOutputs()
    {
        lock (_mergeGate)
            _merged = new Merged(Merge(rawMaterials), Merge(products));
    }

    private Merged EnsureMerged()
    {
        Merged? m = _merged;
        if (m != null)
            return m;
        lock (_mergeGate)
        {
            _merged ??= new Merged(Merge(rawMaterials), Merge(products));
            return _merged;
        }
    }

    private List<ProductAmount> Merge(ProductAmount[]? list)
    {
        var merged = new List<ProductAmount>();
        foreach (ProductAmount a in list ?? [])
        {
            if (a == null)
                continue;
            ProductAmount? same = merged.Find(m => m.productId == a.productId);
            if (same == null)
            {
                merged.Add(a.Copy());
                continue;
            }
            GameDebug.LogWarning("A recipe lists a product twice: " + sid + " > " + a.productId);
            same.amount = same.amount + a.amount;
            same._amount = same.amount.ToString();
        }
        return merged;
    }

    public override void Init()
    {
        IsUnlocked = GetPrefsBool(UnlockedPrefsKey, false);
        isAdvertShown = GetPrefsBool(AdvertShownPrefsKey, false);
        isAnnounced = GetPrefsBool(AnnouncedPrefsKey, false);
    }

    public override void UpdatePlayerPrefs()
    {
        SetPrefsBool(UnlockedPrefsKey, IsUnlocked);
        SetPrefsBool(AdvertShownPrefsKey, isAdvertShown);
        SetPrefsBool(AnnouncedPrefsKey, isAnnounced);
    }

    public bool HasOutputProduct(int productId) => Contains(Outputs, productId);

    public bool HasInputProduct(int productId) => Contains(Inputs, productId);

    private static bool Contains(IReadOnlyList<ProductAmount> list, int productId)
    {
        foreach (ProductAmount a in list)
        {
            if (a.productId == productId)
                return true;
        }
        return false;
    }

    /// <summary>Opens the recipe and every product it outputs, saving each (memory only; the caller saves the store).</summary>
    public void UnlockAndOutput()
    {
        IsUnlocked = true;
        foreach (ProductAmount a in Outputs)
        {
            Product? p = a.Product;
            if (p == null)
                continue;
            p.IsUnlocked = true;
            p.UpdatePlayerPrefs();
        }
        UpdatePlayerPrefs();
    }

    /// <summary>
    /// How many cycles the stock feeds: the smallest, over the inputs of at least 1, of (stock div amount) scaled
    /// by the rate in thousandths (a rate of 0 or less counts as 1); the int64 maximum when nothing is needed.
    /// Inputs whose product sample is missing are skipped, as the building skips them.
    /// </summary>
    public long CalculateMaxProduceTimes(float rate)
    {
        long scale = rate <= 0 || !float.IsFinite(rate) ? 1000 : (long)Math.Min(rate * 1000.0, long.MaxValue);
        long best = long.MaxValue;
        foreach (ProductAmount a in Inputs)
        {
            if (a.amount < 1)
                continue;
            Product? p = a.Product;
            if (p == null)
                continue;
            BigInteger times = p.Count / a.amount * scale / 1000;
            long t = times > long.MaxValue ? long.MaxValue : times.LongValue();
            if (t < best)
                best = t;
        }
        return best;
    }

    private Veltaro.Engine.Sprite? _iconSprite;

    /// <summary>The recipe's icon.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    public override string ToString() => "Recipe " + sid.ToString(CultureInfo.InvariantCulture);
}
