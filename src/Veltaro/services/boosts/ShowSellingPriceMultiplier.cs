using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>
/// A small label repeating the selling-price factor of the advert boost and the running props (with the permanent
/// boost), read from the country's effects: "lbl.PropIncomeMultiplier" while it is above 1, empty otherwise.
/// </summary>
public sealed class ShowSellingPriceMultiplier : Component
{
    public Text? textContent;
    public Country? country;

    private float _shown = float.NaN;
    private int _shownVersion = -1;

    protected override void Awake()
    {
        textContent ??= GetComponent<Text>();
        country = Sample.ItemManager?.GetSelected<Country>();
    }

    protected override void Update()
    {
        if (textContent == null)
            return;
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        float m = c.GetSellingPriceMultiplier(Game.GetTimeMillis(), SellingPriceType.Props, 0);
        if (!(m > 1f))
            m = 0f;
        if (m == _shown && _shownVersion == GlobalLocalisation.TextVersion)
            return;
        _shown = m;
        _shownVersion = GlobalLocalisation.TextVersion;
        textContent.text = m > 1f ? Feedback.Format("lbl.PropIncomeMultiplier", BoostText.Number(m)) : string.Empty;
    }
}
