namespace Veltaro;

/// <summary>The building's per-minute rates and the kept computation of its own cycle, shared with the production step.</summary>
public sealed partial class Building
{
    // ---- per-minute rates ----

    /// <summary>
    /// Adds the building's part to the country's rates: per consumed product, the cycle's amount (rC) and the
    /// amount per minute (consume); per produced product, rP and product. Nothing for an empty plot, a building
    /// that never produced or a stopped one. The map's entries are created on first use; a caller may keep the
    /// map between steps and zero its entries. The caller holds the country's economy lock.
    /// </summary>
    public void CalculateInputOutputPerMinute(long time, Dictionary<int, SrcInputOutputs> map) =>
        CalculateInputOutputPerMinute(time, map, Game.GetTimeMillis());

    /// <summary>
    /// <see cref="CalculateInputOutputPerMinute(long, Dictionary{int, SrcInputOutputs})"/> with the game clock read
    /// by the caller (<paramref name="now"/>, for the cycle length's rage test): the country reads it once for all its
    /// buildings of a step.
    /// </summary>
    /// <remarks>
    /// With <paramref name="keptMap"/> the caller promises that it keeps <paramref name="map"/> for its steps and never
    /// removes an entry from it (it zeroes them): the entries the building found for its kept cycle are then still
    /// the map's, and it adds into them without looking them up again (the country's step does).
    /// </remarks>
    internal void CalculateInputOutputPerMinute(long time, Dictionary<int, SrcInputOutputs> map, long now, bool keptMap = false)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (factoryId == 0 || lastTime == 0 || state == BuildingState.Stopped)
            return;
        OwnCycle? own = GetOwnCycle(time, now);
        if (own == null)
        {
            _lastRecipe = new RecipeData();
            return;
        }
        _lastRecipe = own.Data;
        RateTerm[] terms = own.Terms;
        SrcInputOutputs[]? entries = keptMap ? KeptEntries(map, own) : null;
        for (int i = 0; i < terms.Length; i++)
        {
            ref readonly RateTerm t = ref terms[i];
            SrcInputOutputs e = entries != null ? entries[i] : Entry(map, t.ProductId);
            if (t.Consumed)
                e.AddConsume(t.PerCycle, t.PerMinute);
            else
                e.AddProduct(t.PerCycle, t.PerMinute);
        }
    }

    /// <summary>
    /// One product's part of a building's rates: its amount a cycle and a minute, consumed or produced, and the
    /// amount a cycle as a floating-point number (for the steady flows of the income line).
    /// </summary>
    internal readonly record struct RateTerm(int ProductId, bool Consumed, BigInteger PerCycle, BigInteger PerMinute, double PerCycleValue);

    /// <summary>
    /// The rate terms of the building's kept cycle and how long a cycle lasts at the production step's pace (a
    /// cycle ends at the first step after it is due, so its length is rounded up to whole steps), for the country's
    /// steady flows; false while the building does not run or has no kept cycle. Read on the step's thread under
    /// the economy lock, after the rates.
    /// </summary>
    internal bool TryGetSteadyCycle(out RateTerm[] terms, out long pacedMillis)
    {
        OwnCycle? own = _ownCycle;
        if (own == null || factoryId == 0 || lastTime == 0 || state == BuildingState.Stopped)
        {
            terms = [];
            pacedMillis = 0;
            return false;
        }
        terms = own.Terms;
        const long step = (long)(CountryProcesser.StepPeriod * 1000);
        pacedMillis = Math.Max(step, (Math.Max(own.CycleMillis, 1) + step - 1) / step * step);
        return true;
    }

    /// <summary>A big number as a floating-point number (exact for whole numbers up to 2^53).</summary>
    internal static double ToDouble(BigInteger value) =>
        value.TryGetSmall(out long small) ? small : double.Parse(value.ToString(), CultureInfo.InvariantCulture);

    /// <summary>
    /// The rate terms of a cycle, in the order they are added up: the consumed products with a non-zero amount,
    /// then every produced one; per minute = the cycle's amount × 60,000 ÷ the cycle length in ms (at least 1).
    /// Made once with the kept cycle, in one array, so the step adds them up without walking the amount lists.
    /// </summary>
    private static RateTerm[] RateTerms(RecipeData rd, long cycleMillis)
    {
        List<ProductAmount> consume = rd.consume, outputs = rd.outputs;
        int count = outputs.Count;
        for (int i = 0; i < consume.Count; i++)
        {
            if (!consume[i].amount.IsZero)
                count++;
        }
        var terms = new RateTerm[count];
        var divisor = new BigInteger(Math.Max(cycleMillis, 1));
        int n = 0;
        for (int i = 0; i < consume.Count; i++)
        {
            ProductAmount a = consume[i];
            if (!a.amount.IsZero)
                terms[n++] = new RateTerm(a.productId, true, a.amount, a.amount * MillisPerMinute / divisor, ToDouble(a.amount));
        }
        for (int i = 0; i < outputs.Count; i++)
        {
            ProductAmount a = outputs[i];
            terms[n++] = new RateTerm(a.productId, false, a.amount, a.amount * MillisPerMinute / divisor, ToDouble(a.amount));
        }
        return terms;
    }

    // the entries of a kept map that the terms of a kept cycle add into, in the terms' order (the step's thread only,
    // under the economy lock)
    private Dictionary<int, SrcInputOutputs>? _entriesMap;
    private OwnCycle? _entriesCycle;
    private SrcInputOutputs[] _entries = [];

    private SrcInputOutputs[] KeptEntries(Dictionary<int, SrcInputOutputs> map, OwnCycle own)
    {
        if (ReferenceEquals(_entriesMap, map) && ReferenceEquals(_entriesCycle, own))
            return _entries;
        RateTerm[] terms = own.Terms;
        SrcInputOutputs[] entries = _entries.Length == terms.Length ? _entries : new SrcInputOutputs[terms.Length];
        for (int i = 0; i < terms.Length; i++)
            entries[i] = Entry(map, terms[i].ProductId);
        _entries = entries;
        _entriesMap = map;
        _entriesCycle = own;
        return entries;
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
        public required ICountryEconomy Country;
        public required Deed? Deed;
        public required int Star;
        public required int Level;
        public required IBuildingLeader? Leader;
        public required LiveFactors Factors;
        public required IReadOnlyList<ProductAmount> Outputs;
        public required int[] OutputIds;
        public required int[] OutputFactors;
        public required RecipeData Data;
        public required RateTerm[] Terms;
        public required long CycleMillis;
    }

    /// <summary>
    /// The factors of a cycle that change while its recipe, factory, plot, level and star stay (the leader's, the
    /// country's sciences and its rage), each as the bits of the float it was computed from (a rage multiplier only
    /// while rage runs). Two equal sets give the same cycle length and amounts, so a kept cycle is checked by them
    /// without working its length and amounts out again. The rest (the recipe's seconds and amounts, the factory's
    /// curves, the plot's effect) are authored data that never change once loaded.
    /// </summary>
    private readonly record struct LiveFactors(int LeaderInputs, int LeaderOutputs, int LeaderCycle, int CountryCycle, int Rage, int Output);

    private static LiveFactors LiveFactorsOf(long time, long now, int factoryId, int recipeId, IBuildingLeader? l, ICountryEconomy c) => new(
        l != null ? BitConverter.SingleToInt32Bits(l.rawMaterialMultiplyer) : 0,
        l != null ? BitConverter.SingleToInt32Bits(l.productMultiplyer) : 0,
        l != null ? BitConverter.SingleToInt32Bits(l.cycleTimeMultiplyer) : 0,
        BitConverter.SingleToInt32Bits(c.GetCycleMultiplier(factoryId, recipeId)),
        c.IsInRage(now) ? BitConverter.SingleToInt32Bits(c.RageMultiplyer) : 0,
        BitConverter.SingleToInt32Bits(c.GetProduceMultiplier(time, factoryId, recipeId, 0)));

    /// <summary>
    /// The amounts of the building's own recipe, star and level at <paramref name="time"/>, with the cycle length at
    /// the current game clock; null when the building has no factory, recipe or country. Made again only when one
    /// of its inputs changed, so a steady production step allocates no amounts.
    /// </summary>
    private OwnCycle? GetOwnCycle(long time) => GetOwnCycle(time, Game.GetTimeMillis());

    /// <summary><see cref="GetOwnCycle(long)"/> with the game clock read by the caller (<paramref name="now"/>).</summary>
    private OwnCycle? GetOwnCycle(long time, long now)
    {
        if (factoryId == 0)
            return null;
        Recipe? r = recipe;
        Factory? f = factory;
        ICountryEconomy? c = country;
        if (r == null || f == null || c == null)
            return null;
        IBuildingLeader? l = leader;
        Deed? plot = deed;
        LiveFactors factors = LiveFactorsOf(time, now, factoryId, recipeId, l, c);
        IReadOnlyList<ProductAmount> outputs = r.Outputs;

        OwnCycle? kept = _ownCycle;
        if (kept != null && ReferenceEquals(kept.Recipe, r) && ReferenceEquals(kept.Outputs, outputs) && ReferenceEquals(kept.Factory, f)
            && ReferenceEquals(kept.Country, c) && ReferenceEquals(kept.Deed, plot) && kept.Star == star && kept.Level == level
            && ReferenceEquals(kept.Leader, l) && kept.Factors == factors)
        {
            // the same output list: its products are the kept ones
            int[] ids = kept.OutputIds, bits = kept.OutputFactors;
            bool same = true;
            for (int i = 0; i < ids.Length && same; i++)
                same = bits[i] == BitConverter.SingleToInt32Bits(c.GetProduceMultiplier(time, factoryId, recipeId, ids[i]));
            if (same)
                return kept;
        }

        long cycleTime = CalculateRecipeCycleSeconds(now, r, star, level);
        RecipeData? rd = ComputeAmounts(time, r, recipeId, l, star, level, checkStock: false);
        if (rd == null)
            return null;
        rd.cycleTime = cycleTime;
        var outputIds = new int[outputs.Count];
        var outputFactors = new int[outputs.Count];
        for (int i = 0; i < outputs.Count; i++)
        {
            outputIds[i] = outputs[i].productId;
            outputFactors[i] = BitConverter.SingleToInt32Bits(c.GetProduceMultiplier(time, factoryId, recipeId, outputIds[i]));
        }
        var made = new OwnCycle
        {
            Recipe = r,
            Factory = f,
            Country = c,
            Deed = plot,
            Star = star,
            Level = level,
            Leader = l,
            Factors = factors,
            Outputs = outputs,
            OutputIds = outputIds,
            OutputFactors = outputFactors,
            Data = rd,
            Terms = RateTerms(rd, cycleTime),
            CycleMillis = cycleTime,
        };
        _ownCycle = made;
        return made;
    }
}
