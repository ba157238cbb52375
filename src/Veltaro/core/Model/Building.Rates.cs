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
            e.AddConsume(a.amount, own.ConsumePerMinute[i]);
        }
        List<ProductAmount> outputs = own.Data.outputs;
        for (int i = 0; i < outputs.Count; i++)
        {
            SrcInputOutputs e = Entry(map, outputs[i].productId);
            e.AddProduct(outputs[i].amount, own.ProducePerMinute[i]);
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
            ConsumePerMinute = PerMinute(rd.consume, divisor),
            ProducePerMinute = PerMinute(rd.outputs, divisor),
        };
        _ownCycle = made;
        return made;
    }

    // a loop, not a lambda: a lambda capturing the divisor would cost a closure on every call, kept or not
    private static BigInteger[] PerMinute(List<ProductAmount> amounts, BigInteger cycleMillis)
    {
        var perMinute = new BigInteger[amounts.Count];
        for (int i = 0; i < perMinute.Length; i++)
            perMinute[i] = amounts[i].amount * MillisPerMinute / cycleMillis;
        return perMinute;
    }
}
