namespace Veltaro;

/// <summary>
/// A goal of one country: own plots, buildings of a factory at a star and level, a stock of a product, an amount
/// of money or an income a second. Collecting it pays its reward and opens the tasks that waited for it. Whether
/// the goal is met is never stored; only the status and the news flag are, in the country record (<see cref="TaskManager"/>).
/// </summary>
public sealed class Task : Sample
{
    /// <summary>Configured: the kind of goal.</summary>
    public TaskType taskType;

    /// <summary>Configured: the tasks (of the same country) to collect first; empty opens the task at once.</summary>
    public int[] preTaskIds = [];

    /// <summary>Configured: the country the task belongs to.</summary>
    public int countryId;

    /// <summary>Configured, building goal: the factory, the level needed at the star needed, the star.</summary>
    public int factoryId;

    public int factoryLevel;

    public int factoryStar;

    /// <summary>Configured, product goal: the product.</summary>
    public int productId;

    /// <summary>Configured: the target (a count, a stock, an amount or an income a second).</summary>
    public BigInteger value = new();

    /// <summary>Configured: the reward paid (0 none).</summary>
    public int rewardId;

    /// <summary>Configured: the task is also a news item.</summary>
    public bool isNews;

    /// <summary>Configured news texts, localisation references; their keys after set-up (empty: none).</summary>
    public string title = string.Empty;

    public string content = string.Empty;

    public string summary = string.Empty;

    /// <summary>Where the task stands (set at load, then from the country record).</summary>
    public TaskStatus Status;

    /// <summary>The news panel has shown the task.</summary>
    public bool IsNewsPresented;

    private Country? _country;
    private bool _countryLooked;
    private Sprite? _iconSprite;
    private bool _iconLooked;

    public override string IdentifierBasePrefs => "T";

    /// <summary>Open at once without pre-tasks, else hidden; the country record read later overrides it.</summary>
    public override void OnLoad()
    {
        Status = preTaskIds is { Length: > 0 } ? TaskStatus.Hidden : TaskStatus.Processing;
        IsNewsPresented = false;
        _countryLooked = false;
        _country = null;
        _iconLooked = false;
        _iconSprite = null;
        _targetCount = -1;
    }

    /// <summary>The news texts become their localisation keys.</summary>
    public override void Init()
    {
        title = SampleFactory.ParseLocalisableText(title);
        content = SampleFactory.ParseLocalisableText(content);
        summary = SampleFactory.ParseLocalisableText(summary);
    }

    private static readonly BigInteger LongMax = new(long.MaxValue);
    private long _targetCount = -1;

    /// <summary>The target as a count (long.MaxValue for a target beyond it), for the plot and building goals.</summary>
    public long TargetCount
    {
        get
        {
            if (_targetCount < 0)
                _targetCount = value.Sign <= 0 ? 0 : value > LongMax ? long.MaxValue : value.LongValue();
            return _targetCount;
        }
    }

    /// <summary>The country of <see cref="countryId"/>, looked up once.</summary>
    public Country? Country
    {
        get
        {
            if (!_countryLooked && ItemManager is { } registry)
            {
                _country = registry.Get(countryId) as Country;
                _countryLooked = true;
            }
            return _country;
        }
    }

    public Factory? Factory => ItemManager?.Get(factoryId) as Factory;

    public Product? Product => ItemManager?.Get(productId) as Product;

    /// <summary>The goal as a sentence in the current language.</summary>
    public override string Name => taskType switch
    {
        TaskType.Deed => Format("task.TypeXDeed", Digits(value)),
        TaskType.Building => Format(BuildingKey(factoryStar, factoryLevel), Digits(value), Factory?.Name ?? string.Empty,
            factoryStar.ToString(CultureInfo.InvariantCulture), factoryLevel.ToString(CultureInfo.InvariantCulture)),
        TaskType.Product => Format("task.HasProducts", value.Symbolize(2), Product?.Name ?? string.Empty),
        TaskType.MoneyStock => Format("task.TypeMoneyStock", value.Symbolize(2), Country?.Money?.Name ?? string.Empty),
        TaskType.Revenue => Format("task.TypeRevenue", value.Symbolize(2), Country?.Money?.Name ?? string.Empty),
        _ => base.Name,
    };

    /// <summary>The key of a building goal's sentence: with a star above 0, with a level of 2 or more, both or neither.</summary>
    public static string BuildingKey(int star, int level) => (star > 0, level >= 2) switch
    {
        (false, false) => "task.HasBuildings",
        (false, true) => "task.HasBuildingsL",
        (true, false) => "task.HasBuildingsS",
        (true, true) => "task.HasBuildingsSL",
    };

    /// <summary>The kind of goal in a word or two.</summary>
    public string GetShortName() => ShortNameKey(taskType) is { } key ? GlobalLocalisation.GetText(key, null, true) ?? key : string.Empty;

    public static string? ShortNameKey(TaskType type) => type switch
    {
        TaskType.Deed => "task.NameDeed",
        TaskType.Building => "task.NameBuilding",
        TaskType.Product => "task.NameProduct",
        TaskType.MoneyStock => "task.NameMoneyStock",
        TaskType.Revenue => "task.NameRevenue",
        _ => null,
    };

    /// <summary>
    /// The goal's picture, looked up once found: a plot goal shows the country's first plot, a building goal its
    /// factory, a product goal the product, money and income goals the currency's large icon.
    /// </summary>
    public override Sprite? GetIcon()
    {
        if (_iconLooked)
            return _iconSprite;
        Sprite? icon = taskType switch
        {
            TaskType.Deed => FirstPlot()?.GetIcon(),
            TaskType.Building => Factory?.GetIcon(),
            TaskType.Product => Product?.GetIcon(),
            TaskType.MoneyStock or TaskType.Revenue => Country?.Money?.GetIconBig(),
            _ => null,
        };
        // a look-up before the sprites are there is not kept
        if (icon != null || ResManager.sprites != null)
        {
            _iconSprite = icon;
            _iconLooked = true;
        }
        return icon;
    }

    private Deed? FirstPlot()
    {
        foreach (Area a in Country?.Areas ?? [])
        {
            if (a.Deeds.Count > 0)
                return a.Deeds[0];
        }
        return null;
    }

    /// <summary>The news title in the current language (empty without one).</summary>
    public string NewsTitle => string.IsNullOrEmpty(title) ? string.Empty : GlobalLocalisation.GetText(title, null, true) ?? title;

    /// <summary>The news text with the target in short form (empty without one).</summary>
    public string NewsContent => NewsText(content);

    public string NewsSummary => NewsText(summary);

    private string NewsText(string key) => string.IsNullOrEmpty(key) ? string.Empty : Format(key, value.Symbolize(2));

    private static string Digits(BigInteger v) => v.ToString();

    private static string Format(string key, params object?[] args) =>
        GlobalLocalisation.FormatText(key, args) ?? key;

    public override string ToString() => "Task " + sid.ToString(CultureInfo.InvariantCulture);
}
