namespace Veltaro.PropsPanels.Components;

/// <summary>The props dialogs' templates: the props dialog and the instant-cash offer.</summary>
public static class PropsTemplates
{
    public static void Register()
    {
        Prefabs.Register("PropsPanel", () => PropsPanel.Build().gameObject);
        Prefabs.Register("InstantCashPanel", () => Veltaro.Countries.Components.InstantCashPanel.Build().gameObject);
    }
}
