namespace Veltaro;

/// <summary>
/// The factory standing on one plot: it runs timed cycles of its recipe, taking the inputs from the country's
/// stock when a cycle starts and adding the outputs when it ends. When the stock cannot feed a full cycle it runs
/// the amounts of a lower level or star. All times are game-clock milliseconds, all amounts big integers.
/// </summary>
/// <remarks>
/// The public fields are the saved record (JSON under the plot's key "Info", see <see cref="BuildingRecord"/>);
/// everything else is derived or cached. A new building has state <see cref="BuildingState.Waiting"/> and every
/// other field zero or empty.
/// <para>
/// Locking: <see cref="TryProduce"/> and <see cref="CalculateInputOutputPerMinute"/> run inside the production
/// step, which holds the country's economy lock. The operations that the panels call (level-up, star raise,
/// recipe change, stop, removal) take that lock themselves.
/// </para>
/// </remarks>
public sealed partial class Building
{
    public int countryId;
    public int deedId;
    public int factoryId;
    public int recipeId;
    public int level;
    public int star;
    public long lastTime;
    public int leaderId;
    public BuildingState state = BuildingState.Waiting;
    public int nextRecipeId;
    public BigProductAmount[]? nextMaterials;
    public BigProductAmount[]? nextProducts;
    public long nextTime;
    public long lastCycle;
    public ProduceState produceState;

    /// <summary>The level fall-back's binary search gives up after this many probes.</summary>
    private const int MaxProbes = 499;

    /// <summary>The shortest and the longest cycle in seconds; every factor combination stays inside.</summary>
    private const float MinCycleSeconds = 0.01f;
    private const float MaxCycleSeconds = 1e9f;

    private static readonly BigInteger Zero = new();
    private static readonly BigInteger One = new(1);
    private static readonly BigInteger MillisPerMinute = new(60000);

    private ICountryEconomy? _country;
    private int _countryFor;
    private Deed? _deed;
    private Factory? _factory;
    private int _factoryFor;
    private Recipe? _recipe;
    private int _recipeFor;
    private volatile RecipeData _lastRecipe = new();
    private volatile OwnCycle? _ownCycle;
    // the published cycle and its sequence number: 0 before the first publication, odd while one is written, and
    // moved on by 2 by every publication that changed it (see Cycle and Publish)
    private BuildingCycle _cycle;
    private int _cycleSequence;
    private bool _badFactorLogged;
    private bool _noCountryLogged;

    // ---- cached samples ----

    /// <summary>The country of <see cref="countryId"/>, looked up on first use and kept; null when there is none.</summary>
    public ICountryEconomy? country
    {
        get
        {
            ICountryEconomy? c = _country;
            if (c != null && _countryFor == countryId)
                return c;
            c = Sample.ItemManager?.Get(countryId) as ICountryEconomy;
            if (c != null)
            {
                _country = c;
                _countryFor = countryId;
            }
            return c;
        }
    }

    /// <summary>The plot the building stands on (set by the plot; looked up by <see cref="deedId"/> otherwise).</summary>
    public Deed? deed => _deed ??= Sample.ItemManager?.Get(deedId) as Deed;

    /// <summary>The factory of <see cref="factoryId"/>, looked up on first use and kept; null when there is none.</summary>
    public Factory? factory => Cached(factoryId, ref _factory, ref _factoryFor);

    /// <summary>The running recipe (of <see cref="recipeId"/>); null when there is none.</summary>
    public Recipe? recipe => Cached(recipeId, ref _recipe, ref _recipeFor);

    /// <summary>
    /// The sample of <paramref name="id"/>, kept in <paramref name="cache"/> while the id stays the same; null for
    /// no id (0 or less) or an id that names no sample of that kind.
    /// </summary>
    private static T? Cached<T>(int id, ref T? cache, ref int cachedFor) where T : Sample
    {
        T? found = cache;
        if (found != null && cachedFor == id)
            return found;
        found = id > 0 ? Sample.ItemManager?.Get(id) as T : null;
        cache = found;
        cachedFor = id;
        return found;
    }

    /// <summary>The appointed leader, or null.</summary>
    public IBuildingLeader? leader => leaderId > 0 ? country?.GetLeader(leaderId) : null;

    /// <summary>
    /// The amounts of the last <see cref="CalculateRecipeInputOutput(long)"/>; before any, an empty one. The value
    /// is replaced, never changed in place, so a reader on another thread sees one whole computation. Read only.
    /// </summary>
    public RecipeData lastRecipe => _lastRecipe;

    /// <summary>
    /// The running cycle as last published (published now when it never was), read without the economy lock: the
    /// copy is taken again when a publication ran while it was taken, so it is always one whole publication.
    /// </summary>
    public BuildingCycle Cycle
    {
        get
        {
            var wait = new SpinWait();
            while (true)
            {
                int sequence = Volatile.Read(ref _cycleSequence);
                if (sequence == 0)
                    return Publish();
                if ((sequence & 1) == 0)
                {
                    BuildingCycle copy = _cycle;
                    // the copy is read before the sequence number is read again
                    Interlocked.MemoryBarrier();
                    if (Volatile.Read(ref _cycleSequence) == sequence)
                        return copy;
                }
                wait.SpinOnce();
            }
        }
    }

    /// <summary>A factory stands on the plot.</summary>
    public bool IsConstructed => factoryId > 0;

    /// <summary>Binds the building to its plot and, when known, its country (done by the plot).</summary>
    internal void Attach(Deed owner, ICountryEconomy? economy)
    {
        _deed = owner;
        if (economy != null)
        {
            _country = economy;
            _countryFor = countryId;
        }
    }

    /// <summary>
    /// Publishes the running cycle for the views; the one already published stays when nothing in it changed. One
    /// publication at a time: a publisher makes the sequence number odd while it writes, and a reader that saw the
    /// number odd or moved takes its copy again.
    /// </summary>
    internal BuildingCycle Publish()
    {
        var wait = new SpinWait();
        int sequence;
        while (true)
        {
            sequence = Volatile.Read(ref _cycleSequence);
            if ((sequence & 1) == 0 && Interlocked.CompareExchange(ref _cycleSequence, sequence + 1, sequence) == sequence)
                break;
            wait.SpinOnce();
        }
        BuildingCycle held = _cycle;
        if (sequence != 0 && held.State == state && held.ProduceState == produceState && held.RecipeId == recipeId
            && held.Level == level && held.Star == star && held.LeaderId == leaderId && held.LastTime == lastTime
            && held.NextTime == nextTime && held.LastCycle == lastCycle)
        {
            Volatile.Write(ref _cycleSequence, sequence);
            return held;
        }
        var now = new BuildingCycle(state, produceState, recipeId, level, star, leaderId, lastTime, nextTime, lastCycle);
        _cycle = now;
        // 0 means "never published": a number that wraps round skips it
        int next = unchecked(sequence + 2);
        Volatile.Write(ref _cycleSequence, next == 0 ? 2 : next);
        return now;
    }

    public override string ToString() =>
        "Building of plot " + deedId.ToString(CultureInfo.InvariantCulture) + " (factory " + factoryId.ToString(CultureInfo.InvariantCulture) + ")";
}
