namespace Veltaro.UI.Components;

/// <summary>The head-up layer's templates: the money bar of each currency ("Money" + its id).</summary>
public static class HudTemplates
{
    /// <summary>The currencies that have a money bar template (the three countries' currencies).</summary>
    public static readonly int[] MoneyBarIds = [70002, 70003, 70004];

    public static void Register()
    {
        foreach (int id in MoneyBarIds)
            Prefabs.Register("Money" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), () => ShowCountryMoneyValue.Build(null, id).gameObject);
    }
}
