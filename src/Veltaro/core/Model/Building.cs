using System.Globalization;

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
    private volatile BuildingCycle? _cycle;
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
    public Factory? factory
    {
        get
        {
            Factory? f = _factory;
            if (f != null && _factoryFor == factoryId)
                return f;
            f = factoryId > 0 ? Sample.ItemManager?.Get(factoryId) as Factory : null;
            _factory = f;
            _factoryFor = factoryId;
            return f;
        }
    }

    /// <summary>The running recipe (of <see cref="recipeId"/>); null when there is none.</summary>
    public Recipe? recipe
    {
        get
        {
            Recipe? r = _recipe;
            if (r != null && _recipeFor == recipeId)
                return r;
            r = recipeId > 0 ? Sample.ItemManager?.Get(recipeId) as Recipe : null;
            _recipe = r;
            _recipeFor = recipeId;
            return r;
        }
    }

    /// <summary>The appointed leader, or null.</summary>
    public IBuildingLeader? leader => leaderId > 0 ? country?.GetLeader(leaderId) : null;

    /// <summary>
    /// The amounts of the last <see cref="CalculateRecipeInputOutput(long)"/>; before any, an empty one. The value
    /// is replaced, never changed in place, so a reader on another thread sees one whole computation. Read only.
    /// </summary>
    public RecipeData lastRecipe => _lastRecipe;

    /// <summary>The running cycle as last published.</summary>
    public BuildingCycle Cycle => _cycle ?? Publish();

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

    /// <summary>Publishes the running cycle for the views.</summary>
    internal BuildingCycle Publish()
    {
        var c = new BuildingCycle(state, produceState, recipeId, level, star, leaderId, lastTime, nextTime, lastCycle);
        _cycle = c;
        return c;
    }

    // ---- the production step ----

    /// <summary>
    /// One production step up to <paramref name="time"/>: finishes the running cycle when it has ended, catches
    /// up whole cycles that fit into the time since, and starts the next cycle (full, reduced, or none when the
    /// stock is short). True when something changed that the caller must save (the plot's "Info" record).
    /// The caller holds the country's economy lock.
    /// </summary>
    public bool TryProduce(long time)
    {
        if (factoryId == 0 || lastTime == 0 || state == BuildingState.Stopped)
            return false;
        Factory? f = factory;
        Recipe? r = recipe;
        bool changed = false;
        if (f == null || r == null)
        {
            r = RepairMissingSamples(f);
            if (r == null)
                return true; // cleared: the caller's save deletes the record
            changed = true;
        }
        ICountryEconomy? c = country;
        if (c == null)
        {
            if (!_noCountryLogged)
            {
                _noCountryLogged = true;
                GameDebug.LogError(this + ": country " + countryId + " not found; the building does not produce");
            }
            return changed;
        }

        if (state == BuildingState.Producing && nextTime < 1)
        {
            // a damaged record: a cycle without an end would never finish; give its inputs back and start over
            GameDebug.LogWarning(this + ": a running cycle without an end time; treated as waiting");
            ResetPendingCycle(c);
            changed = true;
        }

        bool finished = false;
        if (state == BuildingState.Producing && time >= nextTime)
        {
            FinishLastProduce(c);
            r = recipe ?? r;
            finished = true;
        }
        if (state != BuildingState.Waiting)
        {
            if (finished || changed)
                Publish();
            return finished || changed;
        }

        long cycle = CalculateRecipeCycleSeconds(time, r, star, level);
        if (finished)
            TryProductTimes(time, cycle, c);
        bool started = TryUnsaturatedProduceNext(time, r, cycle);
        if (finished || started || changed)
            Publish();
        return finished || started || changed;
    }

    /// <summary>
    /// A building whose recipe is gone falls back to the factory's first recipe; one whose factory (or any
    /// recipe at all) is gone is cleared and its leader freed. Returns the recipe to run, or null when cleared.
    /// </summary>
    private Recipe? RepairMissingSamples(Factory? f)
    {
        Recipe? first = f?.GetFirstRecipe();
        if (f != null && first != null)
        {
            GameDebug.LogError(this + ": recipe " + recipeId + " not found; running the factory's first recipe " + first.sid);
            recipeId = first.sid;
            return recipe;
        }
        GameDebug.LogError(this + ": " + (f == null ? "factory " + factoryId : "a recipe of factory " + factoryId) + " not found; the building is cleared");
        ICountryEconomy? c = country;
        Deed? d = deed;
        factoryId = 0;
        lastTime = 0;
        // the leader is recalled while the building still names it; the plot saved by the recall loses "Info"
        if (leaderId > 0 && c != null && d != null)
            c.ReleaseLeader(d);
        leaderId = 0;
        Publish();
        return null;
    }

    /// <summary>Ends the running cycle: its outputs go to stock, the leader is paid, the building waits.</summary>
    private void FinishLastProduce(ICountryEconomy c)
    {
        if (nextProducts is { Length: > 0 } products)
        {
            if (state != BuildingState.Producing)
            {
                nextMaterials = null;
                nextProducts = null;
                nextTime = 0;
                return;
            }
            BigInteger total = Zero;
            foreach (BigProductAmount pending in products)
            {
                Product? p = c.GetProduct(pending.productId);
                if (p == null)
                    continue;
                BigInteger amount = pending.Value;
                p.Add(amount);
                p.UpdatePlayerPrefs();
                total += amount;
            }
            lastTime = nextTime;
            TryReward4Produce(c, 1, total);
        }
        else if (state == BuildingState.Producing)
        {
            // a cycle whose outputs all came out 0 still ends at its end time; the catch-up counts from there
            lastTime = nextTime;
        }
        nextProducts = null;
        nextTime = 0;
        nextMaterials = null;
        if (state == BuildingState.Producing)
            state = BuildingState.Waiting;
    }

    /// <summary>
    /// Produces at once the whole cycles that fitted after the cycle that just finished: of the n cycles that fit
    /// into the time since, n − 1, as far as the stock feeds them. The next cycle starts at <paramref name="time"/>,
    /// so the rest of the elapsed time is not produced. Costs the same however long ago the cycle ended.
    /// </summary>
    private void TryProductTimes(long time, long cycle, ICountryEconomy c)
    {
        long n = cycle > 0 && time > lastTime ? (time - lastTime) / cycle : 0;
        if (n < 2)
            return;
        RecipeData rd = CalculateRecipeInputOutput(time);
        foreach (ProductAmount a in rd.consume)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            BigInteger k = p.Count / a.amount;
            if (k < n)
            {
                n = k.LongValue();
                if (k < 2)
                    break;
            }
        }
        if (n < 2)
            return;
        var m = new BigInteger(n - 1);
        lastTime = time;
        foreach (ProductAmount a in rd.consume)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            p.Remove(a.amount * m);
            p.UpdatePlayerPrefs();
        }
        BigInteger total = Zero;
        foreach (ProductAmount a in rd.outputs)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            BigInteger added = a.amount * m;
            p.Add(added);
            p.UpdatePlayerPrefs();
            total += added;
        }
        TryReward4Produce(c, m, total);
    }

    /// <summary>The leader's pay for finished cycles and produced units, into the country's money (saved).</summary>
    private void TryReward4Produce(ICountryEconomy c, BigInteger cycles, BigInteger productCount)
    {
        IBuildingLeader? l = leader;
        Money? money = c.Money;
        if (l == null || money == null)
            return;
        money.Add(cycles * (l.cycleReward ?? Zero) + productCount * (l.productReward ?? Zero));
        money.UpdatePlayerPrefs();
    }

    /// <summary>
    /// Starts the next cycle: a full one when the stock feeds the building's own level and star; else the highest
    /// lower level (from level 3 on) or, failing that, a lower star that it feeds, with the building's own cycle
    /// length. False when nothing can start.
    /// </summary>
    private bool TryUnsaturatedProduceNext(long time, Recipe r, long cycle)
    {
        IBuildingLeader? l = leader;
        RecipeData? rd = FindNextRecipeData(time, r, l, star, level);
        produceState = ProduceState.Waiting;
        if (rd != null)
        {
            produceState = ProduceState.Saturation;
            MarkNextProduce(time, rd, cycle);
            return true;
        }
        RecipeData? result = null;
        if (level >= 3)
            result = SearchLevel(time, r, l, star, 1, level);
        if (result == null && star >= 1)
        {
            for (int s = star - 1; s >= 0 && result == null; s--)
                result = SearchLevel(time, r, l, s, 1, 1000);
        }
        if (result == null)
            return false;
        produceState = ProduceState.Unsaturated;
        MarkNextProduce(time, result, cycle);
        return true;
    }

    /// <summary>The highest level strictly between lo and hi whose cycle the stock feeds, by binary search.</summary>
    private RecipeData? SearchLevel(long time, Recipe r, IBuildingLeader? l, int s, int lo, int hi)
    {
        RecipeData? found = null;
        for (int probe = 0; probe < MaxProbes; probe++)
        {
            int mid = lo + (hi - lo) / 2;
            RecipeData? rd = FindNextRecipeData(time, r, l, s, mid);
            if (rd != null)
            {
                found = rd;
                if (mid + 1 < hi)
                    lo = mid;
                else
                    break;
            }
            else
            {
                if (lo + 1 >= mid)
                    break;
                hi = mid;
            }
        }
        return found;
    }

    /// <summary>Starts a full cycle of the building's own level and star when every input is in stock (no fall-back).</summary>
    public bool TryProduceNext(long time, Recipe r, long cycleTime)
    {
        ArgumentNullException.ThrowIfNull(r);
        RecipeData? rd = FindNextRecipeData(time, r, leader, star, level);
        if (rd == null)
            return false;
        produceState = ProduceState.Saturation;
        MarkNextProduce(time, rd, cycleTime);
        Publish();
        return true;
    }

    /// <summary>Takes the cycle's inputs from stock and remembers its inputs and outputs; the building produces.</summary>
    private void MarkNextProduce(long time, RecipeData rd, long cycle)
    {
        nextMaterials = TakePending(rd.consume, take: true);
        nextProducts = TakePending(rd.outputs, take: false);
        state = BuildingState.Producing;
        lastTime = Math.Max(time, 1);
        nextTime = time + cycle;
        lastCycle = cycle;
    }

    private static BigProductAmount[]? TakePending(List<ProductAmount> amounts, bool take)
    {
        int count = 0;
        foreach (ProductAmount a in amounts)
        {
            if (a.Product != null && !a.amount.IsZero)
                count++;
        }
        if (count == 0)
            return null;
        var pending = new BigProductAmount[count];
        int i = 0;
        foreach (ProductAmount a in amounts)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            if (take)
            {
                p.Remove(a.amount);
                p.UpdatePlayerPrefs();
            }
            pending[i++] = new BigProductAmount(a.productId, a.amount);
        }
        return pending;
    }

    /// <summary>Gives the running cycle's inputs back to stock and drops its outputs; a producing building waits.</summary>
    private void ResetPendingCycle(ICountryEconomy? c)
    {
        foreach (BigProductAmount pending in nextMaterials ?? [])
        {
            Product? p = c?.GetProduct(pending.productId);
            if (p == null)
                continue;
            p.Add(pending.Value);
            p.UpdatePlayerPrefs();
        }
        nextMaterials = null;
        nextProducts = null;
        nextTime = 0;
        if (state == BuildingState.Producing)
            state = BuildingState.Waiting;
    }

    // ---- cycle length ----

    /// <summary>The cycle length in ms of the current recipe at the current game clock.</summary>
    public long CalculateCycleSeconds() => recipe is { } r ? CalculateRecipeCycleSeconds(Game.GetTimeMillis(), r, star, level) : 0;

    /// <summary>The cycle length in ms of a recipe at the current game clock (0 for a recipe that does not exist).</summary>
    public long CalculateCycleSeconds(int id) =>
        Sample.ItemManager?.Get(id) is Recipe r ? CalculateRecipeCycleSeconds(Game.GetTimeMillis(), r, star, level) : 0;

    /// <summary>The cycle length in ms of a recipe at the building's star and level.</summary>
    public long CalculateRecipeCycleSeconds(long time, Recipe r) => CalculateRecipeCycleSeconds(time, r, star, level);

    /// <summary>
    /// The cycle length in ms: the recipe's seconds × the step's and the star's cycle factors × the leader's
    /// factor × the sciences' factor, ÷ the rage multiplier while rage runs at <paramref name="time"/>, × the
    /// plot's cycle effect in hundredths; at least 10 ms. A factor that is not a positive finite number counts
    /// as 1, so no combination gives a zero, endless or undefined cycle.
    /// </summary>
    public long CalculateRecipeCycleSeconds(long time, Recipe r, int atStar, int atLevel)
    {
        ArgumentNullException.ThrowIfNull(r);
        Factory? f = factory;
        int stepFactor = f?.GetStepMultiplier(atLevel)?.recipeCycleMultiplier ?? 1;
        int starFactor = f?.GetStarMultiplier(atStar)?.recipeCycleMultiplier ?? 1;
        float s = (float)r.cycleSeconds * stepFactor * starFactor;
        IBuildingLeader? l = leader;
        if (l != null && l.cycleTimeMultiplyer > 0)
            s *= Checked(l.cycleTimeMultiplyer);
        ICountryEconomy? c = country;
        if (c != null)
        {
            s *= Checked(c.GetCycleMultiplier(factoryId, recipeId));
            if (c.IsInRage(time) && c.RageMultiplyer > 0)
                s /= Checked(c.RageMultiplyer);
        }
        float d = deed?.GetCycleMultiplyer(factoryId) ?? 1f;
        if (d > 0)
            s = s * EconomyMath.FloatValue100(d) / 100;
        if (float.IsNaN(s))
            s = MinCycleSeconds;
        s = Math.Clamp(s, MinCycleSeconds, MaxCycleSeconds);
        return (long)(s * 1000f);
    }

    /// <summary>A cycle factor as given when it is a positive finite number, else 1 (logged once per building).</summary>
    private float Checked(float factor)
    {
        if (float.IsFinite(factor) && factor > 0)
            return factor;
        if (!_badFactorLogged)
        {
            _badFactorLogged = true;
            GameDebug.LogError(this + ": cycle factor " + factor.ToString(CultureInfo.InvariantCulture) + " is not a positive number; 1 used");
        }
        return 1f;
    }

    // ---- amounts of a cycle ----

    /// <summary>
    /// The input and output factor of a star and level: recipe curve × star factor × step factor, at least 1;
    /// 1 when the step or the star has no entry.
    /// </summary>
    public BigInteger CalculateIOMultiplyer(int atStar, int atLevel)
    {
        Factory? f = factory;
        BuildingStep? step = f?.GetStepMultiplier(atLevel);
        BuildingStar? starEntry = f?.GetStarMultiplier(atStar);
        if (f == null || step == null || starEntry == null)
            return One;
        BigInteger io = f.GetRecipeMultiplier(atLevel) * starEntry.recipeIOMultiplier * step.recipeIOMultiplier;
        return io < One ? One : io;
    }

    /// <summary>
    /// The amounts of one cycle of the current recipe, star and level at <paramref name="time"/>, kept as
    /// <see cref="lastRecipe"/>; no stock check. Empty for a building without a factory or whose recipe or factory
    /// is missing. The result is shared with the production step: read it, never change it.
    /// </summary>
    public RecipeData CalculateRecipeInputOutput(long time)
    {
        RecipeData rd = GetOwnCycle(time)?.Data ?? new RecipeData();
        _lastRecipe = rd;
        return rd;
    }

    /// <summary>
    /// The amounts of one cycle of any recipe, star and level (the building panel's current and predicted
    /// values); no stock check. The cycle length uses the current game clock for the rage test.
    /// </summary>
    public RecipeData CalculateRecipeInputOutput(long time, int id, int atStar, int atLevel)
    {
        if (factoryId == 0 || factory == null || Sample.ItemManager?.Get(id) is not Recipe r)
            return new RecipeData();
        RecipeData? rd = ComputeAmounts(time, r, id, leader, atStar, atLevel, checkStock: false);
        if (rd == null)
            return new RecipeData();
        rd.cycleTime = CalculateRecipeCycleSeconds(Game.GetTimeMillis(), r, atStar, atLevel);
        return rd;
    }

    /// <summary>
    /// The amounts of a cycle that can start now, or null when an input's stock is below its need or the recipe
    /// outputs nothing. The building's own recipe, star and level come from the kept computation.
    /// </summary>
    private RecipeData? FindNextRecipeData(long time, Recipe r, IBuildingLeader? l, int atStar, int atLevel)
    {
        RecipeData? rd;
        if (ReferenceEquals(r, recipe) && atStar == star && atLevel == level)
        {
            rd = GetOwnCycle(time)?.Data;
            if (rd == null)
                return null;
            foreach (ProductAmount a in rd.consume)
            {
                if (a.Product is { } p && p.Count < a.amount)
                    return null;
            }
        }
        else
        {
            rd = ComputeAmounts(time, r, recipeId, l, atStar, atLevel, checkStock: true);
        }
        return rd is { IsValid: true } ? rd : null;
    }

    /// <summary>
    /// Inputs: amount × io, × the leader's input factor in hundredths (truncated). Outputs: amount × io × the
    /// sciences' factor in hundredths, × the plot's output effect in hundredths (truncated), × the leader's output
    /// factor in hundredths (truncated), then ÷ 100 (truncated); never below 0. With <paramref name="checkStock"/>,
    /// null as soon as an input's stock is short.
    /// </summary>
    private RecipeData? ComputeAmounts(long time, Recipe r, int multiplierRecipeId, IBuildingLeader? l, int atStar, int atLevel, bool checkStock)
    {
        ICountryEconomy? c = country;
        if (c == null)
            return null;
        BigInteger io = CalculateIOMultiplyer(atStar, atLevel);
        long raw100 = l != null && l.rawMaterialMultiplyer > 0 ? EconomyMath.FloatValue100(l.rawMaterialMultiplyer) : -1;
        IReadOnlyList<ProductAmount> inputs = r.Inputs;
        var consume = new List<ProductAmount>(inputs.Count);
        foreach (ProductAmount a in inputs)
        {
            BigInteger need = a.amount * io;
            if (raw100 >= 0)
                need = need * raw100 / 100;
            Product? p = a.Product;
            if (checkStock && p != null && p.Count < need)
                return null;
            consume.Add(p != null ? new ProductAmount(p, need) : new ProductAmount(a.productId, need));
        }
        IReadOnlyList<ProductAmount> outputs = r.Outputs;
        var produced = new List<ProductAmount>(outputs.Count);
        float m0 = c.GetProduceMultiplier(time, factoryId, multiplierRecipeId, 0);
        float dm = deed?.GetProduceMultiplyer(factoryId) ?? 1f;
        long dm100 = dm > 0 ? EconomyMath.FloatValue100(dm) : -1;
        long pm100 = l != null && l.productMultiplyer > 0 ? EconomyMath.FloatValue100(l.productMultiplyer) : -1;
        foreach (ProductAmount a in outputs)
        {
            float m1 = c.GetProduceMultiplier(time, factoryId, multiplierRecipeId, a.productId);
            BigInteger amount = OutputAmount(a.amount, io, EconomyMath.FloatValue100(m0 + m1 - 1), dm100, pm100);
            produced.Add(a.Product is { } p ? new ProductAmount(p, amount) : new ProductAmount(a.productId, amount));
        }
        return new RecipeData { consume = consume, outputs = produced };
    }

    private static BigInteger OutputAmount(BigInteger amount, BigInteger io, long science100, long deed100, long leader100)
    {
        BigInteger value = amount * io * science100;
        if (deed100 >= 0)
            value = value * deed100 / 100;
        if (leader100 >= 0)
            value = value * leader100 / 100;
        value /= 100;
        return value.IsNegative ? Zero : value;
    }

    // ---- per-minute rates ----

    /// <summary>
    /// Adds the building's part to the country's rates: per consumed product, the cycle's amount (rC) and the
    /// amount per minute (consume); per produced product, rP and product. Nothing for an empty plot, a building
    /// that never produced or a stopped one. The map's entries are created on first use; a caller may keep the
    /// map between steps and zero its entries. The caller holds the country's economy lock.
    /// </summary>
    public void CalculateInputOutputPerMinute(long time, Dictionary<int, SrcInputOutputs> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (factoryId == 0 || lastTime == 0 || state == BuildingState.Stopped)
            return;
        OwnCycle? own = GetOwnCycle(time);
        if (own == null)
        {
            _lastRecipe = new RecipeData();
            return;
        }
        _lastRecipe = own.Data;
        List<ProductAmount> consume = own.Data.consume;
        for (int i = 0; i < consume.Count; i++)
        {
            ProductAmount a = consume[i];
            if (a.amount.IsZero)
                continue;
            SrcInputOutputs e = Entry(map, a.productId);
            e.rC += a.amount;
            e.consume += own.ConsumePerMinute[i];
        }
        List<ProductAmount> outputs = own.Data.outputs;
        for (int i = 0; i < outputs.Count; i++)
        {
            SrcInputOutputs e = Entry(map, outputs[i].productId);
            e.rP += outputs[i].amount;
            e.product += own.ProducePerMinute[i];
        }
    }

    private static SrcInputOutputs Entry(Dictionary<int, SrcInputOutputs> map, int productId)
    {
        if (!map.TryGetValue(productId, out SrcInputOutputs? e))
        {
            e = new SrcInputOutputs();
            map[productId] = e;
        }
        return e;
    }

    // ---- the kept computation of the building's own cycle ----

    /// <summary>
    /// One computation of the building's own cycle with everything it depends on. Immutable once made: the
    /// production step and the main thread share it, and a change of level, star, recipe, leader or any factor
    /// makes a new one.
    /// </summary>
    private sealed class OwnCycle
    {
        public required Recipe Recipe;
        public required Factory Factory;
        public required int Star;
        public required int Level;
        public required IBuildingLeader? Leader;
        public required long Raw100;
        public required long Product100;
        public required long Deed100;
        public required long[] Science100;
        public required RecipeData Data;
        public required BigInteger[] ConsumePerMinute;
        public required BigInteger[] ProducePerMinute;
    }

    /// <summary>
    /// The amounts of the building's own recipe, star and level at <paramref name="time"/>, with the cycle length at
    /// the current game clock; null when the building has no factory, recipe or country. Made again only when one
    /// of its inputs changed, so a steady production step allocates no amounts.
    /// </summary>
    private OwnCycle? GetOwnCycle(long time)
    {
        if (factoryId == 0)
            return null;
        Recipe? r = recipe;
        Factory? f = factory;
        ICountryEconomy? c = country;
        if (r == null || f == null || c == null)
            return null;
        IBuildingLeader? l = leader;
        long raw100 = l != null && l.rawMaterialMultiplyer > 0 ? EconomyMath.FloatValue100(l.rawMaterialMultiplyer) : -1;
        long pm100 = l != null && l.productMultiplyer > 0 ? EconomyMath.FloatValue100(l.productMultiplyer) : -1;
        float dm = deed?.GetProduceMultiplyer(factoryId) ?? 1f;
        long dm100 = dm > 0 ? EconomyMath.FloatValue100(dm) : -1;
        long cycleTime = CalculateRecipeCycleSeconds(Game.GetTimeMillis(), r, star, level);
        IReadOnlyList<ProductAmount> outputs = r.Outputs;
        float m0 = c.GetProduceMultiplier(time, factoryId, recipeId, 0);

        OwnCycle? kept = _ownCycle;
        if (kept != null && ReferenceEquals(kept.Recipe, r) && ReferenceEquals(kept.Factory, f) && kept.Star == star
            && kept.Level == level && ReferenceEquals(kept.Leader, l) && kept.Raw100 == raw100 && kept.Product100 == pm100
            && kept.Deed100 == dm100 && kept.Data.cycleTime == cycleTime && kept.Science100.Length == outputs.Count)
        {
            bool same = true;
            for (int i = 0; i < outputs.Count && same; i++)
                same = kept.Science100[i] == EconomyMath.FloatValue100(m0 + c.GetProduceMultiplier(time, factoryId, recipeId, outputs[i].productId) - 1);
            if (same)
                return kept;
        }

        RecipeData? rd = ComputeAmounts(time, r, recipeId, l, star, level, checkStock: false);
        if (rd == null)
            return null;
        rd.cycleTime = cycleTime;
        var science = new long[outputs.Count];
        for (int i = 0; i < outputs.Count; i++)
            science[i] = EconomyMath.FloatValue100(m0 + c.GetProduceMultiplier(time, factoryId, recipeId, outputs[i].productId) - 1);
        var divisor = new BigInteger(Math.Max(cycleTime, 1));
        var made = new OwnCycle
        {
            Recipe = r,
            Factory = f,
            Star = star,
            Level = level,
            Leader = l,
            Raw100 = raw100,
            Product100 = pm100,
            Deed100 = dm100,
            Science100 = science,
            Data = rd,
            ConsumePerMinute = rd.consume.Select(a => a.amount * MillisPerMinute / divisor).ToArray(),
            ProducePerMinute = rd.outputs.Select(a => a.amount * MillisPerMinute / divisor).ToArray(),
        };
        _ownCycle = made;
        return made;
    }

    public override string ToString() =>
        "Building of plot " + deedId.ToString(CultureInfo.InvariantCulture) + " (factory " + factoryId.ToString(CultureInfo.InvariantCulture) + ")";
}
