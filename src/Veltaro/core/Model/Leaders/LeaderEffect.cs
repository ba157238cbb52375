namespace Veltaro;

/// <summary>
/// What a leader would do to a plot's profit: the relative change of the plot's profit rate (the value of its
/// outputs less the value of its inputs per second, at the products' base prices, plus the leader's rewards) when
/// the candidate runs it, against the same plot without any leader. Every amount is a big integer and every
/// division an integer division, as the production step counts; a zero divisor anywhere gives 0.
/// </summary>
public static class LeaderEffect
{
    private static readonly BigInteger Thousand = new(1000);

    /// <summary>
    /// The effect of a leader on a plot at <paramref name="time"/> (0.25 = a quarter more profit per second):
    /// 0 for a missing or unbuilt plot, a missing leader, one that may not run the plot, a plot that makes no
    /// profit without a leader, or any zero divisor.
    /// </summary>
    public static float Of(LeaderManager leaders, Deed? deed, int leaderId, long time)
    {
        ArgumentNullException.ThrowIfNull(leaders);
        if (deed is not { IsConstructed: true })
            return 0f;
        Leader? candidate = leaders.GetLeaderById(leaderId);
        Building b = deed.building;
        if (candidate == null || b.country is not Country country || !candidate.CanBeAppoint(country, deed))
            return 0f;
        RecipeData io = b.CalculateRecipeInputOutput(time);
        IBuildingLeader? current = b.leader;
        bool isCurrent = current != null && b.leaderId == candidate.sid;
        BigInteger ioCycle = io.cycleTime;
        if (ioCycle.Sign <= 0)
            return 0f;

        BigInteger baseCycle = ioCycle;
        BigInteger curRaw = Thousand, curProduct = Thousand;
        if (current != null)
        {
            BigInteger curCycle = Tenths(current.cycleTimeMultiplyer);
            curRaw = Tenths(current.rawMaterialMultiplyer);
            curProduct = Tenths(current.productMultiplyer);
            if (curCycle.Sign <= 0 || curRaw.Sign <= 0 || curProduct.Sign <= 0)
                return 0f;
            baseCycle = ioCycle * Thousand / curCycle;
        }
        if (baseCycle.Sign <= 0)
            return 0f;
        BigInteger candCycle = isCurrent ? ioCycle : baseCycle * Tenths(candidate.cycleTimeMultiplyer) / Thousand;
        if (candCycle.Sign <= 0)
            return 0f;
        BigInteger candRaw = Tenths(candidate.rawMaterialMultiplyer), candProduct = Tenths(candidate.productMultiplyer);
        BigInteger unitReward = isCurrent ? current!.productReward : candidate.productReward;
        BigInteger cycleReward = isCurrent ? current!.cycleReward : candidate.cycleReward;

        BigInteger baseIn = new(), candIn = new(), baseOut = new(), candOut = new();
        foreach (ProductAmount a in io.consume)
        {
            BigInteger p = Price(a);
            BigInteger plain = a.amount * Thousand / curRaw;
            baseIn += plain * Thousand / baseCycle * p;
            candIn += (isCurrent ? a.amount * Thousand : plain * candRaw) / candCycle * p;
        }
        foreach (ProductAmount a in io.outputs)
        {
            BigInteger p = Price(a);
            BigInteger plain = a.amount * Thousand / curProduct;
            baseOut += plain * Thousand / baseCycle * p;
            // units per second, each paid at its price and, while this leader runs the plot, its reward per unit
            BigInteger perSecond = (isCurrent ? a.amount * Thousand : plain * candProduct) / candCycle;
            candOut += perSecond * p;
            if (unitReward.Sign > 0)
                candOut += perSecond * unitReward;
        }
        if (cycleReward.Sign > 0)
            candOut += cycleReward * Thousand / candCycle;

        BigInteger baseProfit = baseOut - baseIn;
        if (baseProfit.Sign <= 0)
            return 0f;
        long ratio = Saturate((candOut - candIn) * Thousand / baseProfit);
        return (float)((ratio - 1000.0) / 1000.0);
    }

    /// <summary>The effect as the screens print it: "+" and the percentage rounded up (in single precision), "+25%" for 0.25.</summary>
    public static string ToPercentText(float scale)
    {
        float hundred = scale * 100f;
        double up = Math.Ceiling(hundred);
        if (!double.IsFinite(up))
            up = 0;
        up = Math.Clamp(up, int.MinValue, int.MaxValue);
        return "+" + ((long)up).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A multiplier in tenths of a percent (hundredths × 10): 1000 for 1.</summary>
    private static BigInteger Tenths(float multiplier) => new BigInteger(EconomyMath.FloatValue100(multiplier)) * new BigInteger(10);

    private static BigInteger Price(ProductAmount a) => a.Product?.price.value ?? new BigInteger();

    private static readonly BigInteger LongMax = new(long.MaxValue), LongMin = new(long.MinValue);

    private static long Saturate(BigInteger v)
    {
        if (v > LongMax)
            return long.MaxValue;
        if (v < LongMin)
            return long.MinValue;
        return v.LongValue();
    }
}
