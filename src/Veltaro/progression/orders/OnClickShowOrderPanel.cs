namespace Veltaro.Orders.Components;

/// <summary>
/// The order module's button: a tap closes the order panel when it shows, else opens it once the order guide is
/// finished or while the country has an order in progress (otherwise it says there are no orders yet). Its badge
/// shows while an order waits to be collected.
/// </summary>
public sealed class OnClickShowOrderPanel : Component
{
    public GameObject? hintObject;

    public void OnClick()
    {
        OrderPanel? panel = OrderPanel.Instance;
        if (panel == null)
            return;
        if (panel.IsDisplaying)
        {
            panel.Close();
            return;
        }
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        if (OrderHints.IsOrderGuideFinished || (country != null && OrderManager.HasProcessing(country.sid)))
        {
            panel.Show();
            return;
        }
        Feedback.Say(Feedback.Text("lbl.NoOrdersNote"));
    }

    protected override void Update()
    {
        bool on = OrderHints.hasFinishedOrders;
        if (hintObject != null && hintObject.activeSelf != on)
            hintObject.SetActive(on);
    }
}
