namespace Veltaro;

/// <summary>
/// The game's badge state: whether something waits for the player (a task to collect, an order delivered, held
/// props, an affordable new country, a science to study, the earliest end of a running study). The game refreshes
/// it once a second for the selected country, one check a frame in a fixed order; buttons read it every frame.
/// A pass may finish a task (and save) and deliver an order; both run under the country's economy lock.
/// </summary>
public sealed class HintSystem
{
    public const string CheckPropsName = "CheckProps";

    /// <summary>The held props are counted up to about this many (the badge shows no more).</summary>
    public const int PropsCountCap = 10;

    /// <summary>A later badge tier of props (the instant-money ones) is added only while the tiers before count at most this.</summary>
    public const int InstantPropsThreshold = 8;

    private readonly string[] _names =
    [
        CheckPropsName,
        OrderHints.CheckOrdersName,
        TaskHints.CheckTasksName,
        WorldHints.CheckNewCountryUnlcokName,
        ScienceHints.CheckCanStudyScienceName,
        ScienceHints.SetScienceLessStudyEndTimeName,
    ];

    private readonly Action<Country>[] _steps;
    private bool _loggedNoCountry;

    /// <summary>The selected world, taken at the first pass.</summary>
    public World? world { get; private set; }

    /// <summary>Every prop sample of every kind, taken at the first props check.</summary>
    public IReadOnlyList<Props>? props { get; private set; }

    /// <summary>Held props, counted up to about <see cref="PropsCountCap"/>.</summary>
    public int propsCount { get; private set; }

    public bool hasFinishedTasks => TaskHints.hasFinishedTasks;

    public bool hasFinishedOrders => OrderHints.hasFinishedOrders;

    public bool isNewCountryUnlock => WorldHints.isNewCountryUnlock;

    public bool isNewScienceStudy => ScienceHints.isNewScienceStudy;

    /// <summary>Game-clock milliseconds at which the earliest running study ends; 0 when none runs.</summary>
    public long scienceLessStudyTime => ScienceHints.scienceLessStudyTime;

    /// <summary>Number of completed passes.</summary>
    public int Refreshes { get; private set; }

    public HintSystem()
    {
        _steps =
        [
            CheckProps,
            CheckOrders,
            TaskHints.CheckTasks,
            c => WorldHints.CheckNewCountryUnlcok(world ?? c.World, Game.player),
            ScienceHints.CheckCanStudyScience,
            ScienceHints.SetScienceLessStudyEndTime,
        ];
    }

    /// <summary>The checks' names in the order a pass runs them.</summary>
    public IReadOnlyList<string> CheckNames => _names;

    /// <summary>Replaces the check of that name, keeping its place in the order (false for an unknown name).</summary>
    internal bool ReplaceCheck(string name, Action<Country> check)
    {
        int i = Array.IndexOf(_names, name);
        if (i < 0)
            return false;
        _steps[i] = check;
        return true;
    }

    /// <summary>The selected world is used for the country check from now on (tests and the first pass).</summary>
    internal void UseWorld(World? w) => world = w;

    /// <summary>
    /// One pass for the country, a check a frame. Each check is guarded: one that throws is logged and the pass goes
    /// on. Without a country nothing is checked (logged once).
    /// </summary>
    public IEnumerator UpdateAsync(Country? country)
    {
        for (int i = 0; RunCheck(country, i); i++)
            yield return null;
    }

    /// <summary>
    /// Check <paramref name="index"/> of a pass (0 first): true when it ran and the pass goes on; false once the pass
    /// is over (it counts in <see cref="Refreshes"/>). The game's once-a-second loop steps through a pass with it, one
    /// check a frame, so a pass makes no iterator.
    /// </summary>
    public bool RunCheck(Country? country, int index)
    {
        if (country == null)
        {
            if (!_loggedNoCountry)
            {
                _loggedNoCountry = true;
                GameDebug.LogWarning("Hint pass: no country is selected; the badges keep their state");
            }
            Refreshes++;
            return false;
        }
        if (index >= _steps.Length)
        {
            Refreshes++;
            return false;
        }
        if (index == 0)
            world ??= Sample.ItemManager?.GetSelected<World>();
        try
        {
            _steps[index](country);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Hint check " + _names[index]);
        }
        return true;
    }

    /// <summary>Delivers at most one covered order, under the economy lock (a worker may be producing).</summary>
    private static void CheckOrders(Country country)
    {
        lock (country.EconomyLock)
            OrderHints.CheckOrders(country);
    }

    public void CheckProps(Country? country)
    {
        if (props == null)
        {
            props = Sample.ItemManager?.GetListAll<Props>() ?? [];
            _tiers = Tiers(props);
        }
        propsCount = CountTiers(_tiers);
    }

    private List<List<Props>> _tiers = [];

    /// <summary>
    /// The held counts of the props, tier by tier (<see cref="Props.BadgeTier"/>, each in sample order), stopping
    /// within a tier once the sum reaches the cap; the first tier always, a later one only while the sum is at most
    /// the threshold.
    /// </summary>
    public static int CountProps(IReadOnlyList<Props> props) => CountTiers(Tiers(props));

    private static List<List<Props>> Tiers(IReadOnlyList<Props> props) =>
        props.GroupBy(p => p.BadgeTier).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();

    private static int CountTiers(List<List<Props>> tiers)
    {
        long sum = 0;
        for (int t = 0; t < tiers.Count && (t == 0 || sum <= InstantPropsThreshold); t++)
            sum = Add(sum, tiers[t]);
        return (int)Math.Min(sum, int.MaxValue);
    }

    private static long Add(long sum, IReadOnlyList<Props> props)
    {
        for (int i = 0; i < props.Count && sum < PropsCountCap; i++)
            sum += props[i].Count;
        return sum;
    }
}
