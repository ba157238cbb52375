namespace Veltaro;

/// <summary>
/// A country's multipliers and income: the studied sciences, the running effects and the permanent boosts turned
/// into the factors of production, cycles and prices; the per-minute rates of its products and its money per
/// minute; coin prices of unlocks; and the split of an offline period at the moments its effects ended.
/// </summary>
/// <remarks>
/// Sciences count only once studied, the world's tree first, then the country's own, each in its order. Without
/// any science tree (or with nothing studied) every science factor is neutral.
/// </remarks>
public sealed partial class Country
{
    /// <summary>The cycle divisor (1 + the sciences' cycle effects) never goes below this, so bad data cannot make cycles endless, negative or zero.</summary>
    public const float MinCycleDivisor = 0.01f;

    private bool _badCycleDivisorLogged;

    // ---- studied sciences ----

    private IScienceTree? WorldTree => World?.scienceManager;

    private bool HasScienceTrees => scienceManager != null || WorldTree != null;

    private ScienceSums? _scienceSums;

    /// <summary>
    /// The effect sums of the studied sciences, kept until a level changes or a tree is replaced. The queries of a
    /// steady production step are dictionary look-ups that allocate nothing once every key has been asked.
    /// </summary>
    private ScienceSums Sums
    {
        get
        {
            IScienceTree? world = WorldTree;
            IScienceTree? own = scienceManager;
            ScienceSums? kept = Volatile.Read(ref _scienceSums);
            if (kept != null && kept.IsCurrent(world, own))
                return kept;
            var fresh = new ScienceSums(world, own);
            Volatile.Write(ref _scienceSums, fresh);
            return fresh;
        }
    }

    /// <summary>1 + the studied sciences' output effects on that factory, recipe and product (time is not used).</summary>
    public float GetProduceMultiplier(long time, int factoryId, int recipeId, int productId)
    {
        _ = time;
        if (!HasScienceTrees)
            return 1f;
        return 1f + Sums.Produce(factoryId, recipeId, productId);
    }

    /// <summary>
    /// The factor of a cycle's length: 1 ÷ (1 + the studied sciences' cycle effects), exactly 1 when that sum is
    /// about 0. The divisor is kept at or above <see cref="MinCycleDivisor"/>.
    /// </summary>
    public float GetCycleMultiplier(int factoryId, int recipeId)
    {
        if (!HasScienceTrees)
            return 1f;
        float a = 1f + Sums.Cycle(factoryId, recipeId);
        if (float.IsNaN(a) || MathF.Abs(a - 1f) <= 1e-6f * MathF.Max(1f, MathF.Abs(a)))
            return 1f;
        if (a < MinCycleDivisor)
        {
            if (!_badCycleDivisorLogged)
            {
                _badCycleDivisorLogged = true;
                GameDebug.LogError(this + ": the cycle effects of factory " + factoryId + " add up to a divisor of " + a + "; " + MinCycleDivisor + " used");
            }
            a = MinCycleDivisor;
        }
        return 1f / a;
    }

    /// <summary>The studied sciences' effects of a kind that is not tied to a factory or product (0 when none).</summary>
    public float GetUniversalTypeMultiplier(ScienceType type) =>
        HasScienceTrees ? Sums.Universal(type) : 0f;

    private float PriceScience(int productId) =>
        HasScienceTrees ? Sums.Price(productId) : 0f;

    /// <summary>The selling-price multiplier an advert effect adds while it runs.</summary>
    public float GetAdvertSellingPriceMultiplier() =>
        (Cfg.advertSellingPrice?.multiplier ?? 0f) + GetUniversalTypeMultiplier(ScienceType.RaiseOnlineIncome);

    /// <summary>The offline-income multiplier an advert offers.</summary>
    public float GetScienceOfflineMultiplier() =>
        Cfg.AdverOfflineIncomeMultiplier + GetUniversalTypeMultiplier(ScienceType.RaiseNotlineIncome);

    /// <summary>Seconds one watched advert adds to the advert selling-price effect.</summary>
    public int GetAdvertPriceDelayTime() =>
        (Cfg.advertSellingPrice?.duration ?? 0) + EconomyMath.TruncateToInt(GetUniversalTypeMultiplier(ScienceType.DelayAdBuffTime));

    /// <summary>Seconds one study advert takes off a running study.</summary>
    public int GetScienceReduceStudyTime() =>
        Cfg.advertLessenScienceStudyTime + EconomyMath.TruncateToInt(GetUniversalTypeMultiplier(ScienceType.ReducePlayAdStudyTime));

    /// <summary>Seconds an order advert delays a delivery.</summary>
    public int GetScienceOrderDelayTime() =>
        EconomyMath.TruncateToInt(GetUniversalTypeMultiplier(ScienceType.DelayDeliverTime) + Cfg.advertOrderDelaySeconds);

    /// <summary>While the industry-chain buff runs (by the current game clock): its factor × the products being produced; else 0.</summary>
    public float GetIndustryChainBuff() => GetIndustryChainBuff(Game.GetTimeMillis());

    internal float GetIndustryChainBuff(long now)
    {
        if (now >= _effects.IndustryChainBuffEndTime)
            return 0f;
        int producing = 0;
        IReadOnlyList<Product> products = Products;
        // by index: the list's enumerator would be boxed, and the head-up layer asks every frame
        for (int i = 0; i < products.Count; i++)
        {
            if (products[i].ProducePerMinute.Sign > 0)
                producing++;
        }
        return Cfg.IndustryChainBuffMultiplier * producing;
    }

    // ---- selling price ----

    /// <summary>
    /// The selling-price multiplier of a product at a game-clock time for a kind of price: the sciences' price
    /// factor (not for props) × the boosts of that kind (at least 1). The industry-chain buff is the one running
    /// now.
    /// </summary>
    public float GetSellingPriceMultiplier(long time, SellingPriceType type, int productId) =>
        GetSellingPriceMultiplier(time, type, productId, Game.GetTimeMillis());

    internal float GetSellingPriceMultiplier(long time, SellingPriceType type, int productId, long now)
    {
        float a = type is >= SellingPriceType.OnlineSale and <= SellingPriceType.ProductPrice ? 1f + PriceScience(productId) : 1f;
        CountryEffects e = _effects;
        float adv = time < e.Advert.deadline ? GetAdvertSellingPriceMultiplier() : 0f;
        float props = 0f;
        // by index: the automatic sale asks this for every product each step, and an enumerator would be allocated
        IReadOnlyList<TimedEffect> running = e.Props;
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].deadline > time)
                props += running[i].multiplier;
        }
        GameConfiguration cfg = Cfg;
        float b1 = cfg.boostInfo?.sellingPrice?.multiplier ?? 0f;
        float b2 = cfg.boostInfo?.offlineRewards?.multiplier ?? 0f;
        float x;
        switch (type)
        {
            case SellingPriceType.OnlineSale:
            case SellingPriceType.ProductPrice:
                x = RaiseSmall(GetIndustryChainBuff(now) + adv + props + b1);
                break;
            case SellingPriceType.InstantMoney:
            case SellingPriceType.OfflineDisplay:
                x = b1 + b2;
                break;
            case SellingPriceType.OfflineReward:
                x = RaiseSmall(GetIndustryChainBuff(now) + adv + props + b1 + b2);
                break;
            case SellingPriceType.Props:
                x = adv + props + b1;
                break;
            default:
                x = 0f;
                break;
        }
        return a * MathF.Max(1f, x);
    }

    /// <summary>A boost between 0 and 1 counts one more.</summary>
    private static float RaiseSmall(float x) => x > 0f && x < 1f ? x + 1f : x;

    // ---- income ----

    /// <summary>
    /// Recomputes the rates of the country's products and its money per minute at <paramref name="time"/>: every
    /// built, running plot of an unlocked area adds its building's part. Takes the economy lock.
    /// </summary>
    private readonly Dictionary<int, SrcInputOutputs> _rateMap = new();

    // shared: a big integer is never changed once made
    private static readonly BigInteger s_noRate = new();

    public void CalculateInputOutputPerMinute(long time, List<Product> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        lock (EconomyLock)
        {
            // one map kept for the country (used under its lock): each step zeroes the entries instead of making them,
            // and no entry ever leaves it, so the buildings keep the entries they add into
            Dictionary<int, SrcInputOutputs> map = _rateMap;
            foreach (SrcInputOutputs e in map.Values)
            {
                e.consume = s_noRate;
                e.product = s_noRate;
                e.rC = s_noRate;
                e.rP = s_noRate;
            }
            // the game clock (the cycle lengths' rage test) read once for every building of the step
            long now = Game.GetTimeMillis();
            // index loops: a foreach over the read-only lists would box an enumerator per area every step
            IReadOnlyList<Area> areas = Areas;
            for (int i = 0; i < areas.Count; i++)
            {
                Area a = areas[i];
                if (!a.IsUnlocked)
                    continue;
                IReadOnlyList<Deed> deeds = a.Deeds;
                for (int j = 0; j < deeds.Count; j++)
                {
                    Deed d = deeds[j];
                    Building b = d.building;
                    if (d.IsConstructed && b.state != BuildingState.Stopped)
                        b.CalculateInputOutputPerMinute(time, map, now, keptMap: true);
                }
            }
            CalculateInputOutput(time, products, map);
        }
    }

    /// <summary>
    /// Sets the rates of the listed products of this country from the map (0 for those it lacks) and the money per
    /// minute: Σ price × (produced − consumed) per minute × the shown-income multiplier in thousandths; never
    /// below 0.
    /// </summary>
    public void CalculateInputOutput(long time, List<Product> products, Dictionary<int, SrcInputOutputs> map)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(map);
        // added up in place: a step whose terms fit 64 bits makes no numbers, and an unchanged total keeps its object
        var sum = new BigIntegerSum(default);
        foreach (Product p in products)
        {
            if (p.fromCountryId != sid)
                continue;
            if (map.TryGetValue(p.sid, out SrcInputOutputs? e))
                p.SetRates(e.consume, e.product, e.rC, e.rP);
            else
                p.SetRates(s_noRate, s_noRate, s_noRate, s_noRate);
            long m = EconomyMath.Thousandths(GetSellingPriceMultiplier(time, SellingPriceType.OfflineDisplay, p.sid));
            BigInteger price = p.price.value, produced = p.ProducePerMinute, consumed = p.ConsumePerMinute;
            if (IncomeTerm(price, produced, consumed, m, out long term))
                sum.Add(term);
            else
                sum.Add(price * (produced - consumed) * m / 1000);
        }
        _moneyPerMinute.Value = sum.IsNegative ? s_noRate : sum.ToBigInteger();
        _earningsPerMinute.Value = OnlineEarningsPerMinute(time, products);
    }

    /// <summary>
    /// What the automatic sale brings in a minute at <paramref name="time"/> in its steady state: Σ price × the
    /// product's steady surplus (<see cref="SteadyFlows"/>: every running building at the production step's pace,
    /// held to the share of its inputs the country makes) × the automatic sale's multiplier (every running boost) in
    /// thousandths, over the products on automatic sale that gain stock and have filled their reserve. A product
    /// that is all used, or still filling the reserve the sale leaves, sells nothing and subtracts nothing. Once
    /// filled, a product counts its average surplus even while a cycle has just taken its stock below the reserve;
    /// it fills again when the reserve grew above the stock (stock kept for an order, a consumer added) or the stock
    /// fell more than a cycle below it (an order took it), so the figure stays the same from one step to the next
    /// while nothing changes.
    /// </summary>
    private BigInteger OnlineEarningsPerMinute(long time, IReadOnlyList<Product> products)
    {
        SteadyFlows flows = _flows;
        flows.Compute(this);
        double sum = 0;
        // by index: the production step asks this every step, and an enumerator would be allocated
        for (int i = 0; i < products.Count; i++)
        {
            Product p = products[i];
            if (p.fromCountryId != sid || !p.AutomaticSelling)
                continue;
            // a stock still filling its reserve sells nothing yet; one cycle's dip below a filled reserve is no refill
            BigInteger slack = p.ConsumeCycle > p.ProduceCycle ? p.ConsumeCycle : p.ProduceCycle;
            double surplus = flows.Surplus(p.sid);
            if (!p.TrackReserve(CountryProduction.Reserve(p), slack) || surplus <= 0)
                continue;
            long m = EconomyMath.Thousandths(GetSellingPriceMultiplier(time, SellingPriceType.OnlineSale, p.sid));
            sum += Building.ToDouble(p.price.value) * surplus * m / 1000;
        }
        return PerMinute(sum);
    }

    private readonly SteadyFlows _flows = new();
    private BigInteger _lastEarnings = new();

    // the figure in whole money, the last one kept while it is the same
    private BigInteger PerMinute(double sum)
    {
        double whole = Math.Round(sum);
        if (!(whole > 0))
            return s_noRate;
        if (whole < 9e18)
        {
            long small = (long)whole;
            if (_lastEarnings.TryGetSmall(out long last) && last == small)
                return _lastEarnings;
            return _lastEarnings = new BigInteger(small);
        }
        return _lastEarnings = BigInteger.TryParse(whole.ToString("F0", CultureInfo.InvariantCulture), out BigInteger big) ? big : s_noRate;
    }

    /// <summary>Works the earnings out again at once after a boost started, so the line does not wait for the next step.</summary>
    private void RefreshEarnings(long time)
    {
        lock (EconomyLock)
            _earningsPerMinute.Value = OnlineEarningsPerMinute(time, Products);
    }

    /// <summary>
    /// price × (produced − consumed) × m / 1000, truncated toward zero like the big-number division, when every part
    /// fits a long and the product fits 127 bits; false otherwise (the caller works it out with big numbers).
    /// </summary>
    private static bool IncomeTerm(BigInteger price, BigInteger produced, BigInteger consumed, long m, out long term)
    {
        term = 0;
        if (!price.TryGetSmall(out long a) || !produced.TryGetSmall(out long pr) || !consumed.TryGetSmall(out long co))
            return false;
        Int128 diff = (Int128)pr - co;
        UInt128 ua = (UInt128)Int128.Abs(a), ud = (UInt128)Int128.Abs(diff), um = (UInt128)Int128.Abs(m);
        int bits = (128 - (int)UInt128.LeadingZeroCount(ua)) + (128 - (int)UInt128.LeadingZeroCount(ud)) + (128 - (int)UInt128.LeadingZeroCount(um));
        if (bits > 126)
            return false;
        Int128 q = (Int128)a * diff * m / 1000;
        if (q < long.MinValue || q > long.MaxValue)
            return false;
        term = (long)q;
        return true;
    }

    /// <summary>The income per minute shown and used for coin prices: the last money per minute × cfg.offlineIncomeMultiplier in thousandths.</summary>
    public BigInteger MoneyPerMinute =>
        _moneyPerMinute.Value * (int)Math.Clamp(EconomyMath.Thousandths(Cfg.offlineIncomeMultiplier), int.MinValue, int.MaxValue) / 1000;

    /// <summary>
    /// What the country earns a minute now: the automatic sale's rule with every running multiplier, worked out at
    /// each production step and when a boost starts. Unlike <see cref="MoneyPerMinute"/> (the offline-based figure
    /// of coin prices and revenue tasks), this is the money the player sees coming in.
    /// </summary>
    public BigInteger EarningsPerMinute => _earningsPerMinute.Value;

    private BigInteger? _earningsSource;
    private BigInteger _earningsPerSecond = new();

    /// <summary>
    /// <see cref="EarningsPerMinute"/> / 60 in whole numbers, the figure of the money bar and the world map's bars;
    /// worked out again only when the earnings changed (main thread).
    /// </summary>
    public BigInteger EarningsPerSecond
    {
        get
        {
            BigInteger source = _earningsPerMinute.Value;
            if (_earningsSource != source)
            {
                _earningsPerSecond = source / 60;
                _earningsSource = source;
            }
            return _earningsPerSecond;
        }
    }

    private BigInteger? _incomeSource;
    private BigInteger _incomePerSecond = new();

    /// <summary>
    /// The offline-based income a second, <see cref="MoneyPerMinute"/> / 60 in whole numbers (what revenue tasks
    /// test), worked out again only when the production step has published new rates (main thread).
    /// </summary>
    public BigInteger IncomePerSecond
    {
        get
        {
            BigInteger source = _moneyPerMinute.Value;
            if (_incomeSource != source)
            {
                _incomePerSecond = MoneyPerMinute / 60;
                _incomeSource = source;
            }
            return _incomePerSecond;
        }
    }

    /// <summary>
    /// The coin price of unlocking something that costs <paramref name="unlockCost"/> money: hours of income it
    /// takes, to the configured power, times the configured factor, within the configured range.
    /// </summary>
    public int GetCoinsUnlockCost(BigInteger unlockCost)
    {
        GameConfiguration cfg = Cfg;
        int min = cfg.defailtCoinsUnlockMinValue;
        int max = cfg.defailtCoinsUnlockMaxValue;
        BigInteger income = MoneyPerMinute;
        if (income.Sign <= 0)
            return max;
        if (unlockCost.Sign <= 0)
            return min;
        BigInteger hours = unlockCost / (income * 60);
        if (hours.Sign <= 0)
            return min;
        if (hours >= new BigInteger(long.MaxValue))
            return max;
        double coins = Math.Pow(hours.LongValue(), cfg.defailtPowCoinsUnlock) * cfg.defailtMultipleCoinsUnlock;
        if (double.IsNaN(coins))
            return max;
        return (int)Math.Truncate(Math.Clamp(coins, min, Math.Max(min, max)));
    }

    // ---- offline periods ----

    /// <summary>
    /// The end times of the country's effects inside an offline window ending at <paramref name="time"/> (unsorted):
    /// a running study's end, the end of a rage that ran at the window's start, and the props and advert deadlines
    /// inside the window.
    /// </summary>
    public List<long> GetOfflineTimeSlots(long time, long offlineMilliseconds)
    {
        long start = time - offlineMilliseconds;
        var slots = new List<long>();
        lock (EconomyLock)
        {
            if (scienceManager is { IsIdle: false } tree && tree.StudyEndTime < time)
                slots.Add(tree.StudyEndTime);
            if (rageProduction is { } rage && rage.IsInRage(start) && rage.endTime < time)
                slots.Add(rage.endTime);
            CountryEffects e = _effects;
            foreach (TimedEffect p in e.Props)
            {
                if (start < p.deadline && p.deadline < time)
                    slots.Add(p.deadline);
            }
            if (start < e.Advert.deadline && e.Advert.deadline < time)
                slots.Add(e.Advert.deadline);
        }
        return slots;
    }

    /// <summary>
    /// Moves every building's cycle <paramref name="milliseconds"/> later (the game clock ran while the country was
    /// not driven, so its buildings stood still); each moved plot is saved.
    /// </summary>
    public void PostponeCycles(long milliseconds)
    {
        if (milliseconds <= 0)
            return;
        lock (EconomyLock)
        {
            foreach (Deed d in AllDeeds())
            {
                if (!d.IsConstructed)
                    continue;
                d.building.PostponeCycle(milliseconds);
                d.UpdatePlayerPrefs();
            }
        }
    }

    /// <summary>
    /// Moves every running deadline of the country <paramref name="milliseconds"/> earlier (rage, study, props and
    /// advert effects, industry-chain buff): the game clock stood still while the game was closed, so the effects
    /// end at the same wall-clock moment. Not saved; the caller saves the country.
    /// </summary>
    public void FixOfflineSeconds(long milliseconds)
    {
        lock (EconomyLock)
        {
            rageProduction?.FixOfflineSeconds(milliseconds);
            scienceManager?.FixOfflineSeconds(milliseconds);
            _effects = _effects.Shifted(milliseconds);
        }
    }
}
