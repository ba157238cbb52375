namespace Veltaro.PropsPanels.Components;

/// <summary>The instant-money props, labelled by seconds ("3600s"); their objects are named <see cref="headName"/> + index.</summary>
public sealed class InstantMoneyPropsTab : PropsItemsTab
{
    public string headName = "instant_money_";
    private int _index;

    protected override IEnumerable<Props> Kind() => Sample.ItemManager?.GetListAll<InstantMoneyProp>() ?? new List<InstantMoneyProp>();

    protected override string Label(Props prop) => ((InstantMoneyProp)prop).seconds.ToString(CultureInfo.InvariantCulture) + "s";

    // each item is found by its place in the list (the guides point at the first)
    protected override string ItemName(Props prop) => headName + (_index++).ToString(CultureInfo.InvariantCulture);
}
