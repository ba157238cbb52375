namespace Veltaro;

/// <summary>A cycle's length and amounts: the recipe times the step, star, leader, science and plot factors.</summary>
public sealed partial class Building
{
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
            // a building short of its own cycle probes lower levels and stars every step while it waits: the probes
            // write into one kept cycle of this building's (a probe that fails writes nothing, and the cycle found is
            // copied by the start of the next one), so waiting makes no garbage
            rd = ComputeAmounts(time, r, recipeId, l, atStar, atLevel, checkStock: true, _probe ??= new RecipeData());
        }
        return rd is { IsValid: true } ? rd : null;
    }

    private RecipeData? _probe;

    /// <summary>The list holding one amount per listed product in order: the kept entries when they are of the same products, else new ones.</summary>
    private static void KeepEntries(List<ProductAmount> kept, IReadOnlyList<ProductAmount> listed)
    {
        bool same = kept.Count == listed.Count;
        for (int i = 0; i < listed.Count && same; i++)
            same = kept[i].productId == listed[i].productId;
        if (same)
            return;
        kept.Clear();
        for (int i = 0; i < listed.Count; i++)
        {
            ProductAmount a = listed[i];
            kept.Add(a.Product is { } p ? new ProductAmount(p, a.amount) : new ProductAmount(a.productId, a.amount));
        }
    }

    /// <summary>
    /// Inputs: amount × io, × the leader's input factor in hundredths (truncated). Outputs: amount × io × the
    /// sciences' factor in hundredths, × the plot's output effect in hundredths (truncated), × the leader's output
    /// factor in hundredths (truncated), then ÷ 100 (truncated); never below 0. With <paramref name="checkStock"/>,
    /// null as soon as an input's stock is short.
    /// </summary>
    private RecipeData? ComputeAmounts(long time, Recipe r, int multiplierRecipeId, IBuildingLeader? l, int atStar, int atLevel, bool checkStock,
        RecipeData? into = null)
    {
        ICountryEconomy? c = country;
        if (c == null)
            return null;
        BigInteger io = CalculateIOMultiplyer(atStar, atLevel);
        long raw100 = l != null && l.rawMaterialMultiplyer > 0 ? EconomyMath.FloatValue100(l.rawMaterialMultiplyer) : -1;
        IReadOnlyList<ProductAmount> inputs = r.Inputs;
        // a building short of an input tries lower levels and stars every step while it waits: the stock is checked
        // before any amount is made, so waiting makes nothing
        if (checkStock)
        {
            for (int i = 0; i < inputs.Count; i++)
            {
                if (inputs[i].Product is { } p && p.Count < Need(inputs[i], io, raw100))
                    return null;
            }
        }
        IReadOnlyList<ProductAmount> outputs = r.Outputs;
        if (into != null)
        {
            KeepEntries(into.consume, inputs);
            KeepEntries(into.outputs, outputs);
        }
        List<ProductAmount> consume = into?.consume ?? new List<ProductAmount>(inputs.Count);
        for (int i = 0; i < inputs.Count; i++)
        {
            ProductAmount a = inputs[i];
            BigInteger need = Need(a, io, raw100);
            if (into != null)
            {
                consume[i].amount = need;
                continue;
            }
            Product? p = a.Product;
            consume.Add(p != null ? new ProductAmount(p, need) : new ProductAmount(a.productId, need));
        }
        List<ProductAmount> produced = into?.outputs ?? new List<ProductAmount>(outputs.Count);
        float m0 = c.GetProduceMultiplier(time, factoryId, multiplierRecipeId, 0);
        float dm = deed?.GetProduceMultiplyer(factoryId) ?? 1f;
        long dm100 = dm > 0 ? EconomyMath.FloatValue100(dm) : -1;
        long pm100 = l != null && l.productMultiplyer > 0 ? EconomyMath.FloatValue100(l.productMultiplyer) : -1;
        for (int i = 0; i < outputs.Count; i++)
        {
            ProductAmount a = outputs[i];
            float m1 = c.GetProduceMultiplier(time, factoryId, multiplierRecipeId, a.productId);
            BigInteger amount = OutputAmount(a.amount, io, EconomyMath.FloatValue100(m0 + m1 - 1), dm100, pm100);
            if (into != null)
                produced[i].amount = amount;
            else
                produced.Add(a.Product is { } p ? new ProductAmount(p, amount) : new ProductAmount(a.productId, amount));
        }
        if (into != null)
        {
            into.cycleTime = 0;
            return into;
        }
        return new RecipeData { consume = consume, outputs = produced };
    }

    /// <summary>An input's amount for a cycle: amount × io, × the leader's input factor in hundredths (truncated) when it has one.</summary>
    private static BigInteger Need(ProductAmount a, BigInteger io, long raw100)
    {
        BigInteger need = a.amount * io;
        return raw100 >= 0 ? need * raw100 / 100 : need;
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
}
