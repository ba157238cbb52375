namespace Veltaro;

/// <summary>A prop that adds a whole-number selling-price multiplier to a country for a time.</summary>
public sealed class SellingPriceProp : Props
{
    /// <summary>Configured: the multiplier it adds while it runs (such as 3).</summary>
    public int multiplier;

    /// <summary>Configured: how long it runs, in seconds.</summary>
    public int duration;

    public override PropGift Gives(Country? country) => PropGift.Lasting(duration);

    /// <summary>The boosts count first on the props badge.</summary>
    public override int BadgeTier => 0;

    /// <summary>
    /// Starts (or, for a running effect of the same multiplier, extends) the country's effect by the duration and
    /// saves the country's record; the use sound and analytics follow. <paramref name="isFly"/> is not used.
    /// </summary>
    public override bool TryApply(Country country, int coins, bool isFly) => Apply(country, coins, Game.GetTimeMillis());

    internal bool Apply(Country country, int coins, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (multiplier <= 0 || duration <= 0)
        {
            GameDebug.LogError(this + ": multiplier " + multiplier + " and duration " + duration + " must be positive; the prop does nothing");
            return false;
        }
        lock (country.EconomyLock)
        {
            country.AddPropsEffect(sid, multiplier, duration, now);
            country.UpdatePlayerPrefs(now);
        }
        AfterUse(country, coins);
        return true;
    }
}
