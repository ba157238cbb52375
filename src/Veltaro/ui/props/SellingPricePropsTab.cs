/*
 * Gives the base tab its selling-price props and their labels; without an item manager the list is
 * empty, and Label's cast requires props of the type Kind returns.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>The selling-price props, labelled by multiplier ("3x").</summary>
public sealed class SellingPricePropsTab : PropsItemsTab
{
    protected override IEnumerable<Props> Kind() => Sample.ItemManager?.GetListAll<SellingPriceProp>() ?? new List<SellingPriceProp>();

    protected override string Label(Props prop) => ((SellingPriceProp)prop).multiplier.ToString(CultureInfo.InvariantCulture) + "x";
}
