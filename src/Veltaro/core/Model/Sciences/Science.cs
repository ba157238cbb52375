namespace Veltaro;

/// <summary>
/// One science of a tech tree (the world's for <see cref="fromCountryId"/> 0, else that country's): its level
/// table, the prerequisites, the scope of its effect (factory, recipe, product; 0 is any) and its place in the
/// tree view (x ≥ 0 to the right, y ≤ 0 downwards). The level reached is kept under "SCI_I" + sid + ".Lv".
/// </summary>
public sealed class Science : Sample, IScienceEffect
{
    public const string kScienceLevel = "Lv";

    public int fromCountryId;
    public int[] prefixScience = [];
    public int affectFactoryId;
    public int affectRecipeId;
    public int affectProductId;
    public ScienceLeveLexpend[] leveLexpends = [];
    public ScienceType scienceType;
    public Vector2 position;

    /// <summary>Levels reached; 0 = not studied.</summary>
    public int level;

    private Science[]? _prefix;
    private Veltaro.Engine.Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "SCI_I";

    // one host's level listeners and count of level changes
    private sealed class Levels
    {
        public Action<Science>? Changed;
        public int Version;
    }

    private static Levels L => GameContext.Current.Part<Levels>();

    /// <summary>Raised on the thread of the change after every level gained by any science (the countries renew their effect sums).</summary>
    public static event Action<Science>? LevelChanged { add => L.Changed += value; remove => L.Changed -= value; }

    /// <summary>Counts the level changes of every science; the countries' cached effect sums compare it.</summary>
    public static int LevelVersion => Volatile.Read(ref L.Version);

    internal static void BumpLevelVersion() => Interlocked.Increment(ref L.Version);

    public override void OnLoad()
    {
        // the tree view grows right and down from its origin: a node elsewhere would sit outside the tree's area
        if (position.X < 0 || position.Y > 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            var clamped = new Vector2(float.IsFinite(position.X) ? MathF.Max(0, position.X) : 0, float.IsFinite(position.Y) ? MathF.Min(0, position.Y) : 0);
            GameDebug.LogError(this + ": position " + position.X.ToString(CultureInfo.InvariantCulture) + "," + position.Y.ToString(CultureInfo.InvariantCulture)
                + " lies outside x >= 0, y <= 0; " + clamped.X.ToString(CultureInfo.InvariantCulture) + "," + clamped.Y.ToString(CultureInfo.InvariantCulture) + " used");
            position = clamped;
        }
        prefixScience ??= [];
        leveLexpends ??= [];
    }

    public override void Init()
    {
        level = GetPrefsInt(kScienceLevel, 0);
        if (level < 0)
        {
            GameDebug.LogError(this + ": stored level " + level + " is below 0; 0 used");
            level = 0;
        }
        BumpLevelVersion();
    }

    public override void UpdatePlayerPrefs() => SetPrefsInt(kScienceLevel, level);

    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    // ---- state ----

    /// <summary>At least one level reached (the condition for any effect).</summary>
    public bool IsStudyFinish => level != 0;

    /// <summary>The levels of the table.</summary>
    public int MaxLevel => leveLexpends.Length;

    public bool isMaxLevel => level >= leveLexpends.Length;

    /// <summary>The prerequisites that exist, highest in the tree first; kept once built.</summary>
    public IReadOnlyList<Science> PrefixScience
    {
        get
        {
            if (_prefix != null)
                return _prefix;
            var list = new List<Science>();
            foreach (int id in prefixScience)
            {
                if (ItemManager?.Get<Science>(id) is { } s)
                    list.Add(s);
            }
            // a stable sort: equal heights keep the listed order
            _prefix = list.OrderByDescending(s => s.position.Y).ToArray();
            return _prefix;
        }
    }

    public bool IsPrefixFinish
    {
        get
        {
            IReadOnlyList<Science> prefix = PrefixScience; // by index: the hint pass asks every second
            for (int i = 0; i < prefix.Count; i++)
            {
                if (prefix[i].level <= 0)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The first locked piece of the scope (its sample), or null when every piece that exists is unlocked.</summary>
    public Sample? FirstLockedScope
    {
        get
        {
            SampleFactory? items = ItemManager;
            if (items == null)
                return null;
            if (affectFactoryId > 0 && items.Get<Factory>(affectFactoryId) is { IsUnlocked: false } f)
                return f;
            if (affectRecipeId > 0 && items.Get<Recipe>(affectRecipeId) is { IsUnlocked: false } r)
                return r;
            if (affectProductId > 0 && items.Get<Product>(affectProductId) is { IsUnlocked: false } p)
                return p;
            return null;
        }
    }

    public bool IsUnlock => FirstLockedScope == null;

    /// <summary>Prerequisites finished and the scope unlocked.</summary>
    public bool IsStudy => IsPrefixFinish && IsUnlock;

    /// <summary>Row <paramref name="atLevel"/> (1-based), or null for 0 or less or beyond the table.</summary>
    public ScienceLeveLexpend? GetScienceLeveLexpend(int atLevel) =>
        atLevel >= 1 && atLevel <= leveLexpends.Length ? leveLexpends[atLevel - 1] : null;

    /// <summary>The next level's row, or null at the last level.</summary>
    public ScienceLeveLexpend? NextLevel => GetScienceLeveLexpend(level + 1);

    /// <summary>One level more when the table has it: stored and saved, reported to analytics. Else nothing.</summary>
    public bool UpLevel()
    {
        if (GetScienceLeveLexpend(level + 1) == null)
            return false;
        level += 1;
        UpdatePlayerPrefs();
        PreferencesFactory.Save();
        BumpLevelVersion();
        AnalyticsHelper.ScienceUpLevel(fromCountryId, sid, level, 0, affectFactoryId > 0);
        L.Changed?.Invoke(this);
        return true;
    }

    // ---- effects (asked of finished sciences only) ----

    private float Effect => GetScienceLeveLexpend(level)?.effectCount ?? 0f;

    public float GetProduceMultiplier(int factoryId, int recipeId, int productId)
    {
        if (scienceType != ScienceType.RaiseProduct || productId == 0)
            return 0f;
        return Matches(affectFactoryId, factoryId) && Matches(affectRecipeId, recipeId) && Matches(affectProductId, productId) ? Effect : 0f;
    }

    public float GetCycleMultiplier(int factoryId, int recipeId)
    {
        if (scienceType != ScienceType.ReduceCycleTime || affectProductId != 0)
            return 0f;
        return Matches(affectFactoryId, factoryId) && Matches(affectRecipeId, recipeId) ? Effect : 0f;
    }

    public float GetPriceMultiplier(int productId)
    {
        if (scienceType != ScienceType.RaisePrice || affectFactoryId != 0 || affectRecipeId != 0)
            return 0f;
        return Matches(affectProductId, productId) ? Effect : 0f;
    }

    public float GetUniversalTypeMultiplier(ScienceType type) =>
        (int)type >= 3 && type == scienceType ? Effect : 0f;

    private static bool Matches(int scope, int id) => scope == 0 || scope == id;

    // ---- texts ----

    public override string Name => string.IsNullOrEmpty(_name) ? FetchScienceInfo(level, false) : base.Name;

    public override string Description => FetchScienceInfo(level, true);

    public string NextLevelDescription => FetchScienceInfo(level + 1, true);

    /// <summary>The text of the effect at <paramref name="atLevel"/>: its scope and the effect (a percentage for the factor kinds).</summary>
    public string FetchScienceInfo(int atLevel, bool fetchDescription)
    {
        ScienceLeveLexpend? row = GetScienceLeveLexpend(Math.Min(leveLexpends.Length, Math.Max(1, atLevel)));
        if (row == null)
            return string.Empty;
        float e = atLevel >= 1 ? row.effectCount : 0f;
        if (atLevel >= 1 && scienceType is <= ScienceType.RaiseNotlineIncome or ScienceType.DelayRageMultiplier or ScienceType.ReduceStudyMultiplier)
            e *= 100f;
        string scope = ScopeLabel();
        string s;
        if (fetchDescription && !string.IsNullOrEmpty(_info))
            return Format(_info, Number(e));
        if (fetchDescription)
            s = Format("science." + scienceType, Number(e));
        else
            s = Text("science.Name" + scienceType);
        // a science of the whole country has no scope to name
        return HasScope ? Format("science.Info", scope, s) : s;
    }

    private bool HasScope => scienceType is ScienceType.RaiseProduct or ScienceType.RaisePrice or ScienceType.ReduceCycleTime;

    private string ScopeLabel()
    {
        SampleFactory? items = ItemManager;
        switch (scienceType)
        {
            case ScienceType.RaiseProduct or ScienceType.RaisePrice:
                return affectProductId > 0 && items?.Get<Product>(affectProductId) is { } p ? p.Name : Text("science.AllProducts");
            case ScienceType.ReduceCycleTime:
                if (affectRecipeId > 0 && items?.Get<Recipe>(affectRecipeId) is { } r)
                    return r.Name;
                if (affectFactoryId > 0 && items?.Get<Factory>(affectFactoryId) is { } f)
                    return f.Name;
                return Text("science.AllFactories");
            default:
                return string.Empty;
        }
    }

    /// <summary>A number as the texts show it: whole numbers without decimals, else at most one (the language's separator).</summary>
    private static string Number(float v) =>
        MathF.Abs(v - MathF.Round(v)) < 0.05f ? MathF.Round(v).ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.#", GlobalLocalisation.NumberFormat);

    private static string Text(string key) => GlobalLocalisation.GetText(key, null, true) ?? key;

    private static string Format(string key, params object[] args)
    {
        string? text = GlobalLocalisation.GetText(key, null, false);
        if (text == null)
            return key + (args.Length > 0 ? " " + string.Join(" ", args) : string.Empty);
        try
        {
            return string.Format(GlobalLocalisation.NumberFormat, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
