/*
 * Feeds the base tab's Init with the selling-price samples and a label for each.
 */
namespace Veltaro.PropsPanels.Components;

/// <summary>The selling-price props, labelled by multiplier ("x3").</summary>
public sealed class SellingPricePropsTab : PropsItemsTab
{
    protected override IEnumerable<Props> Kind() => Sample.ItemManager?.GetListAll<SellingPriceProp>() ?? new List<SellingPriceProp>();

    /// <summary>
    /// The cast holds because Kind yields only SellingPriceProp samples.
    /// </summary>
    protected override string Label(Props prop) => Veltaro.Status.Components.BoostText.Factor(((SellingPriceProp)prop).multiplier);
}
