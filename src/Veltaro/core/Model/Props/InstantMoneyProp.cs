namespace Veltaro;

/// <summary>A prop that pays a number of seconds of a country's income at once, at least its minimum.</summary>
public sealed class InstantMoneyProp : Props, IInstantMoneyProp
{
    /// <summary>Configured: the seconds of income it pays.</summary>
    public int seconds;

    /// <summary>Configured: the least it pays.</summary>
    public BigInteger defaultValue = new();

    public int HeldCount => Count;

    public override PropGift Gives(Country? country) => PropGift.Paying(country == null ? null : GetInstantMoney(country));

    /// <summary>The payments count on the props badge only while the boosts count at most its threshold.</summary>
    public override int BadgeTier => 1;

    /// <summary>
    /// What the prop pays in <paramref name="country"/> now: its money per minute for the instant-money case (from
    /// the rates the production step last computed) × seconds / 60, truncated, and never less than the minimum.
    /// </summary>
    public BigInteger GetInstantMoney(Country country) => GetInstantMoney(country, Game.GetTimeMillis());

    internal BigInteger GetInstantMoney(Country country, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        var products = country.Products as List<Product> ?? country.Products.ToList();
        BigInteger perMinute = CountryProduction.CalculateMontyPerMinute(country, products, now, SellingPriceType.InstantMoney);
        BigInteger v = perMinute * Math.Max(0, seconds) / 60;
        BigInteger least = defaultValue;
        return v < least ? least : v;
    }

    /// <summary>
    /// Pays <see cref="GetInstantMoney(Country)"/> into the country's currency under its economy lock and saves;
    /// with <paramref name="isFly"/> the money flies to its counter; the use sound and analytics follow. Nothing
    /// is paid in a country without a currency (logged).
    /// </summary>
    public override bool TryApply(Country country, int coins, bool isFly) => Apply(country, coins, isFly, Game.GetTimeMillis());

    internal bool Apply(Country country, int coins, bool isFly, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        Money? money = country.Money;
        if (money == null)
        {
            GameDebug.LogError(this + ": " + country + " has no currency; nothing paid");
            return false;
        }
        lock (country.EconomyLock)
        {
            money.Add(GetInstantMoney(country, now));
            money.UpdatePlayerPrefs();
        }
        PreferencesFactory.Save();
        if (isFly)
            RewardHooks.burst(RewardBurst.MoneyValue, RewardHooks.BurstSize, null);
        AfterUse(country, coins);
        return true;
    }
}
