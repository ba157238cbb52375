namespace Veltaro.BuildingManager;

/// <summary>The building overview's template, made by the country scene.</summary>
public static class OverviewTemplates
{
    public static void Register() => Prefabs.Register("BuildingManagerPanel", () => BuildingManagerPanel.Build().gameObject);
}
