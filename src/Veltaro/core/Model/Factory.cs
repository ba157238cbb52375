namespace Veltaro;

/// <summary>
/// A building type: the recipes it runs by star grade, its build price, its base level-up cost and the four
/// curves that shape its growth (cost and recipe by level, star grades, level milestones). The build permission
/// is the player's state, under "F" + sid + ".IS_BT".
/// </summary>
public sealed class Factory : Sample
{
    public const string UnlockedPrefsKey = "IS_BT";

    /// <summary>Configured: the recipes by the star grade they open at.</summary>
    public FactoryLevelRecipe[] levelRecipes = [];

    /// <summary>Configured: the price of building the factory on a plot.</summary>
    public MoneyValue unlockValue = new();

    /// <summary>Configured: the base cost that the cost and star curves multiply.</summary>
    public MoneyValue levelUpCost = new();

    public int costCurveId;
    public int recipeCurveId;
    public int stepCurveId;
    public int starCurveId;

    /// <summary>Configured: the factory type (leaders may be limited to one type).</summary>
    public int typeId;

    /// <summary>The factory may be built; it never locks again.</summary>
    public bool IsUnlocked { get; set; }

    private BuildingCostCurve? _costCurve;
    private BuildingRecipeCurve? _recipeCurve;
    private BuildingStarCurve? _starCurve;
    private BuildingStepCurve? _stepCurve;

    public override string IdentifierBasePrefs => "F";

    public BuildingCostCurve? CostCurve => _costCurve ??= Curve<BuildingCostCurve>(costCurveId);
    public BuildingRecipeCurve? RecipeCurve => _recipeCurve ??= Curve<BuildingRecipeCurve>(recipeCurveId);
    public BuildingStarCurve? StarCurve => _starCurve ??= Curve<BuildingStarCurve>(starCurveId);
    public BuildingStepCurve? StepCurve => _stepCurve ??= Curve<BuildingStepCurve>(stepCurveId);

    private static T? Curve<T>(int id) where T : Sample => ItemManager?.Get<T>(id);

    /// <summary>The highest level: the number of points of the cost curve (0 without one).</summary>
    public int MaxLevel => CostCurve?.MaxLevel ?? 0;

    /// <summary>The number of star grades (0 without a star curve).</summary>
    public int StarsCount => StarCurve?.StarsCount ?? 0;

    /// <summary>Resolves the four curves once every document is loaded, so that the production step only reads them.</summary>
    public override void OnLoad()
    {
        _costCurve = Curve<BuildingCostCurve>(costCurveId);
        _recipeCurve = Curve<BuildingRecipeCurve>(recipeCurveId);
        _starCurve = Curve<BuildingStarCurve>(starCurveId);
        _stepCurve = Curve<BuildingStepCurve>(stepCurveId);
        if (ItemManager == null)
            return;
        if (_costCurve == null)
            GameDebug.LogError(this + ": cost curve " + costCurveId + " not found; it cannot level up");
        if (_recipeCurve == null)
            GameDebug.LogError(this + ": recipe curve " + recipeCurveId + " not found");
        if (_starCurve == null)
            GameDebug.LogError(this + ": star curve " + starCurveId + " not found");
        if (_stepCurve == null)
            GameDebug.LogError(this + ": step curve " + stepCurveId + " not found");
        foreach (FactoryLevelRecipe r in levelRecipes)
        {
            if (r.Recipe == null)
                GameDebug.LogError(this + ": recipe " + r.recipeId + " not found");
        }
        if (GetFirstRecipe() == null)
            GameDebug.LogError(this + " has no recipe at star 0");
    }

    public override void Init() => IsUnlocked = GetPrefsBool(UnlockedPrefsKey, false);

    public override void UpdatePlayerPrefs() => SetPrefsBool(UnlockedPrefsKey, IsUnlocked);

    /// <summary>The recipe of the first entry open at star 0; null when there is none.</summary>
    public Recipe? GetFirstRecipe()
    {
        foreach (FactoryLevelRecipe r in levelRecipes)
        {
            if (r.star <= 0)
                return r.Recipe;
        }
        return null;
    }

    /// <summary>The recipe of the first entry that opens at exactly that star grade; null when there is none.</summary>
    public Recipe? GetStarRecipe(int star)
    {
        foreach (FactoryLevelRecipe r in levelRecipes)
        {
            if (r.star == star)
                return r.Recipe;
        }
        return null;
    }

    /// <summary>
    /// Permits building the factory and opens its first recipe with that recipe's products; the factory is saved
    /// (memory only; the caller saves the store).
    /// </summary>
    public void UnlockAndFirstRecipe()
    {
        IsUnlocked = true;
        Recipe? first = GetFirstRecipe();
        first?.UnlockAndOutput();
        UpdatePlayerPrefs();
        if (first != null)
            GameDebug.Info("Recipe unlocked sid=" + first.sid + " " + first.Name);
    }

    /// <summary>
    /// The cost of levelling from <paramref name="fromLevel"/> to <paramref name="toLevel"/> at a star grade: 0
    /// when fromLevel ≥ toLevel, else the base cost × the sum of cost points fromLevel .. toLevel − 1 × the star's
    /// levelUpCostMultiplier. Points beyond the maximum level are not part of the sum. Without a star entry the
    /// star factor is 1.
    /// </summary>
    public BigInteger GetLevelUpCost(int star, int fromLevel, int toLevel)
    {
        if (fromLevel >= toLevel)
            return new BigInteger();
        BigInteger[] points = CostCurve?.points ?? [];
        int end = Math.Min(toLevel, points.Length);
        var sum = new BigInteger();
        for (int level = Math.Max(fromLevel, 0); level < end; level++)
            sum += points[level];
        if (sum.IsZero)
            return sum;
        BigInteger starFactor = GetStarMultiplier(star)?.levelUpCostMultiplier ?? new BigInteger(1);
        return levelUpCost.value * sum * starFactor;
    }

    /// <summary>The input and output factor of a level (1 without a recipe curve).</summary>
    public BigInteger GetRecipeMultiplier(int level) => RecipeCurve?.GetMultiplier(level) ?? new BigInteger(1);

    /// <summary>The entry of a star grade, clamped to the curve; null without a star curve.</summary>
    public BuildingStar? GetStarMultiplier(int star) => StarCurve?.GetMultiplier(star);

    /// <summary>The milestone that applies at a level; null when none does.</summary>
    public BuildingStep? GetStepMultiplier(int level) => StepCurve?.GetMultiplier(level);

    private Veltaro.Engine.Sprite? _iconSprite;

    /// <summary>The factory's icon.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    public override string ToString() => "Factory " + sid.ToString(CultureInfo.InvariantCulture);
}
