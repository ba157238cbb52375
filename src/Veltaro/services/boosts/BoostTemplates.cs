using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>The boost dialog and the status dialogs the boost widgets open (made by the country scene).</summary>
public static class BoostTemplates
{
    public static void Register()
    {
        Prefabs.Register("BoostPanel", () => BoostPanel.Build().gameObject);
        Prefabs.Register("StatusPanel", () => StatusPanel.Build().gameObject);
        Prefabs.Register("IndustryBuffPanel", () => IndustryBuffPanel.Build().gameObject);
    }
}
