namespace Veltaro.Settings.Components;

/// <summary>The settings dialog and the language list, made once per launch (permanents).</summary>
public static class SettingsTemplates
{
    public static void Register()
    {
        Prefabs.Register("SystemSettings", () => SystemSettings.Build().gameObject);
        Prefabs.Register("LanguagePanel", () => LanguagePanel.Build().gameObject);
        Prefabs.Register("CueInfoPanel", () => Veltaro.UI.Components.CueInfoPanel.Build().gameObject);
    }
}
