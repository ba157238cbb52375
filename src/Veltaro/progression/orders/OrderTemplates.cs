namespace Veltaro.Orders.Components;

/// <summary>The orders' templates: the order panel and the advert question over it.</summary>
public static class OrderTemplates
{
    public static void Register()
    {
        Prefabs.Register("OrderPanel", () => OrderPanel.Build().gameObject);
        Prefabs.Register("OrderAdvertDialog", () => OrderAdvertDialog.Build().gameObject);
    }
}
