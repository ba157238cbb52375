namespace Veltaro.Sciences.Components;

/// <summary>The sciences' templates: the study loop (once per launch) and the science, speed-up and tech-point dialogs.</summary>
public static class ScienceTemplates
{
    public static void Register()
    {
        Prefabs.Register("ScienceCompletion", () => ScienceCompletion.Build().gameObject);
        Prefabs.Register("SciencePanel", () => SciencePanel.Build().gameObject);
        Prefabs.Register("ScienceAdvertPanel", () => ScienceAdvertPanel.Build().gameObject);
        Prefabs.Register("TechBuyPanel", () => TechBuyPanel.Build().gameObject);
    }
}
