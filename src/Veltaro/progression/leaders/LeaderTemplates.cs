using Veltaro.Engine;

namespace Veltaro.Leaders.Components;

/// <summary>The leaders' dialogs: the manager, the appointment list and the hire dialog.</summary>
public static class LeaderTemplates
{
    public static void Register()
    {
        Prefabs.Register("ObtainLeaderPanel", () => ObtainLeaderPanel.Build().gameObject);
        Prefabs.Register("LeaderManagerPanel", () => LeaderManagerPanel.Build().gameObject);
        Prefabs.Register("SelectLeaderPanel", () => SelectLeaderPanel.Build().gameObject);
    }
}
