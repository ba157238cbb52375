namespace Veltaro;

/// <summary>
/// The running price effects of a country as one immutable value, replaced whole under the country's economy
/// lock, so that a reader without the lock (a panel, the price shown on a product) sees one consistent state.
/// The props effects are keyed by multiplier and keep their insertion order.
/// </summary>
public sealed class CountryEffects
{
    public static readonly CountryEffects Empty = new([], new TimedEffect(0, 0), 0);

    private readonly TimedEffect[] _props;

    public CountryEffects(IReadOnlyList<TimedEffect> props, TimedEffect advert, long industryChainBuffEndTime)
    {
        _props = props.ToArray();
        Advert = advert;
        IndustryChainBuffEndTime = industryChainBuffEndTime;
    }

    /// <summary>The props effects, one per multiplier, in the order they were first added.</summary>
    public IReadOnlyList<TimedEffect> Props => _props;

    /// <summary>The advert selling-price effect (its multiplier is not used).</summary>
    public TimedEffect Advert { get; }

    public long IndustryChainBuffEndTime { get; }

    /// <summary>The props effect of that multiplier, or null.</summary>
    public TimedEffect? GetProps(int multiplier)
    {
        foreach (TimedEffect e in _props)
        {
            if (e.multiplier == multiplier)
                return e;
        }
        return null;
    }

    /// <summary>A copy with the props effect of <paramref name="effect"/>'s multiplier set (replaced in place or added last).</summary>
    public CountryEffects WithProps(TimedEffect effect)
    {
        var list = new List<TimedEffect>(_props);
        int i = list.FindIndex(e => e.multiplier == effect.multiplier);
        if (i >= 0)
            list[i] = effect;
        else
            list.Add(effect);
        return new CountryEffects(list, Advert, IndustryChainBuffEndTime);
    }

    public CountryEffects WithAdvert(TimedEffect advert) => new(_props, advert, IndustryChainBuffEndTime);

    public CountryEffects WithIndustryChainBuffEndTime(long end) => new(_props, Advert, end);

    /// <summary>Every deadline moved <paramref name="milliseconds"/> earlier.</summary>
    public CountryEffects Shifted(long milliseconds) =>
        new(_props.Select(e => e with { deadline = e.deadline - milliseconds }).ToArray(),
            Advert with { deadline = Advert.deadline - milliseconds },
            IndustryChainBuffEndTime - milliseconds);
}
