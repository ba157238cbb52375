using Veltaro.Engine;

namespace Veltaro.Leaders.Components;

/// <summary>The leaders' dialogs.</summary>
public static class LeaderTemplates
{
    public static void Register()
    {
        Prefabs.Register("ObtainLeaderPanel", () => ObtainLeaderPanel.Build().gameObject);
    }
}
