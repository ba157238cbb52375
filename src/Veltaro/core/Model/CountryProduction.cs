namespace Veltaro;

/// <summary>
/// The economy rules of a country's production loop, without a scene: one step (the rates, the automatic sale of
/// the stock above the reserve, the buildings' production), the money per minute the rates give, and the income of
/// the time away, paid piece by piece. The scene's <see cref="CountryProcesser"/> schedules the steps.
/// </summary>
/// <remarks>
/// <see cref="Products"/> may hold the products of every country; each rule filters by the country. Every rule takes
/// the country's economy lock itself (the lock is re-entrant, so a caller may already hold it).
/// </remarks>
public sealed class CountryProduction
{
    /// <summary>The longest stretch between two slot times of the time away that is paid.</summary>
    public const long MaxOfflinePiece = 3_600_000;

    public CountryProduction(Country country, List<Product> products)
    {
        Country = country ?? throw new ArgumentNullException(nameof(country));
        Products = products ?? throw new ArgumentNullException(nameof(products));
    }

    public Country Country { get; }

    public List<Product> Products { get; }

    /// <summary>
    /// One production step at <paramref name="time"/>: the rates into the products, the automatic sale, then every
    /// running building. Returns what the sale earned, all currencies together. Takes the economy lock.
    /// </summary>
    public BigInteger Step(long time)
    {
        BigInteger earned;
        lock (Country.EconomyLock)
        {
            Country.CalculateInputOutputPerMinute(time, Products);
            earned = Sell(Country, Products, time, null);
            Produce(Country, time);
        }
        return earned;
    }

    // ---- automatic sale ----

    /// <summary>
    /// Sells the stock above the reserve of every product of the country with automatic sale on. The reserve is
    /// the larger of keepMinutes of consumption and one cycle of consumption, plus the stock held for orders.
    /// Returns the income per currency sid. Takes the economy lock.
    /// </summary>
    public static Dictionary<int, BigInteger> AutoSale(Country country, List<Product> products, long time)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(products);
        var income = new Dictionary<int, BigInteger>();
        Sell(country, products, time, income);
        return income;
    }

    /// <summary>
    /// The automatic sale: returns what it earned, all currencies together, and adds the income per currency sid to
    /// <paramref name="income"/> when given (the step wants only the total, so it makes no map).
    /// </summary>
    private static BigInteger Sell(Country country, List<Product> products, long time, Dictionary<int, BigInteger>? income)
    {
        var total = new BigInteger();
        lock (country.EconomyLock)
        {
            foreach (Product p in products)
            {
                if (p.fromCountryId != country.sid || !p.AutomaticSelling)
                    continue;
                BigInteger reserve = Reserve(p);
                if (p.Count <= reserve)
                    continue;
                Money? money = p.PriceMoney;
                if (money == null)
                {
                    GameDebug.LogError(p + ": no price currency; not sold automatically");
                    continue;
                }
                BigInteger surplus = p.Count - reserve;
                long m = EconomyMath.Thousandths(country.GetSellingPriceMultiplier(time, SellingPriceType.OnlineSale, p.sid));
                BigInteger earned = p.price.value * surplus * m / 1000;
                p.Remove(surplus);
                p.UpdatePlayerPrefs();
                money.Add(earned);
                money.UpdatePlayerPrefs();
                total += earned;
                if (income != null)
                    income[money.sid] = income.TryGetValue(money.sid, out BigInteger sum) ? sum + earned : earned;
            }
            PreferencesFactory.SaveDeferred();
        }
        return total;
    }

    /// <summary>The stock automatic sale leaves: max(consumption × keepMinutes, one cycle's consumption) + the order reserve.</summary>
    public static BigInteger Reserve(Product p)
    {
        ArgumentNullException.ThrowIfNull(p);
        BigInteger keep = p.ConsumePerMinute * p.keepMinutes;
        BigInteger cycle = p.ConsumeCycle;
        return (keep > cycle ? keep : cycle) + p.Keeper;
    }

    // ---- production ----

    /// <summary>Advances every built, running plot of the country, area by area; a plot whose building changed is saved. Takes the economy lock.</summary>
    public static void Produce(Country country, long time)
    {
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            // index loops: a foreach over the read-only lists would box an enumerator per area every step
            IReadOnlyList<Area> areas = country.Areas;
            for (int i = 0; i < areas.Count; i++)
            {
                IReadOnlyList<Deed> deeds = areas[i].Deeds;
                for (int j = 0; j < deeds.Count; j++)
                {
                    Deed d = deeds[j];
                    if (!d.IsConstructed || d.building.state == BuildingState.Stopped)
                        continue;
                    if (d.building.TryProduce(time))
                        d.UpdatePlayerPrefs();
                }
            }
            PreferencesFactory.SaveDeferred();
        }
    }

    // ---- money per minute ----

    /// <summary>
    /// Money per minute of the country at <paramref name="time"/> from the rates last computed into its products:
    /// Σ price × (produced − consumed) × the selling multiplier of <paramref name="type"/> in thousandths, then ×
    /// cfg.offlineIncomeMultiplier in thousandths; never below 0.
    /// </summary>
    public static BigInteger CalculateMontyPerMinute(Country country, List<Product> products, long time, SellingPriceType type)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(products);
        var sum = new BigInteger();
        lock (country.EconomyLock)
        {
            foreach (Product p in products)
            {
                if (p.fromCountryId != country.sid)
                    continue;
                long m = EconomyMath.Thousandths(country.GetSellingPriceMultiplier(time, type, p.sid));
                sum += p.price.value * (p.ProducePerMinute - p.ConsumePerMinute) * m / 1000;
            }
        }
        float factor = (Game.cfg ?? new GameConfiguration()).offlineIncomeMultiplier;
        int f = (int)Math.Clamp(EconomyMath.Thousandths(factor), int.MinValue, int.MaxValue);
        BigInteger result = sum * f / 1000;
        return result.IsNegative ? new BigInteger() : result;
    }

    // ---- offline income ----

    /// <summary>
    /// The income of <paramref name="ms"/> milliseconds away ending at <paramref name="now"/>, all at once (no frame
    /// waits); the scene's processor pays the same pieces one per frame.
    /// </summary>
    public OfflineOffer ComputeOffline(long now, long ms) => ComputeOffline(Country, Products, now, ms);

    public static OfflineOffer ComputeOffline(Country c, List<Product> list, long now, long ms)
    {
        var pieces = new OfflinePieces(c, list, now, ms);
        while (pieces.Next()) { }
        return pieces.Result;
    }
}
