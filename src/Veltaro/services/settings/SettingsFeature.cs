namespace Veltaro.Settings.Components;

/// <summary>The settings, the language list and the cue dialog; the settings button on both screens, and the first-run language once the texts are in.</summary>
[FeatureTemplate("SystemSettings", TemplateMade.Permanent)]
[FeatureTemplate("LanguagePanel", TemplateMade.Permanent)]
[FeatureTemplate("CueInfoPanel", TemplateMade.OnDemand)]
public sealed class SettingsFeature : IGameFeature
{
    public int Order => 35;
    public void RegisterTemplates(GameSceneNames scenes) => SettingsTemplates.Register();

    public void Install(GameSceneNames scenes) => Game.AddBootPart(45, "initlanguage", null, static () => InitLanguage.Apply());

    // the top bar's row of counters fills the width: the settings sit at the right just under it
    // beside the boost button, which holds the corner under the top bar
    public void WireHud(CountryHud hud) =>
        OnClickShowSystemSettings.Build(hud.gameObject, CountryHud.TopBarHeight + 10, Veltaro.Boosts.Components.BoostHud.ButtonWidth + 16);

    public void WireWorld(Canvas canvas) => OnClickShowSystemSettings.Build(canvas.gameObject);
}
