using Veltaro.UI.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>
/// The instant-money props, each labelled with what it pays ("1 h of offline income", the amount beside it): the
/// offline figure, not the income line's; their objects are named <see cref="headName"/> + index.
/// </summary>
public sealed class InstantMoneyPropsTab : PropsItemsTab
{
    public string headName = "instant_money_";
    private int _index;

    protected override IEnumerable<Props> Kind() => Sample.ItemManager?.GetListAll<InstantMoneyProp>() ?? new List<InstantMoneyProp>();

    protected override string Label(Props prop) => Feedback.Format("props.InstantMoneyPays", Utils.SecondsToHourMinutes(((InstantMoneyProp)prop).seconds));

    // each item is found by its place in the list (the guides point at the first)
    protected override string ItemName(Props prop) => headName + (_index++).ToString(CultureInfo.InvariantCulture);
}
