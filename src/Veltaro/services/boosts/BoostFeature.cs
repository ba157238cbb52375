using Veltaro.UI.Components;

namespace Veltaro.Boosts.Components;

/// <summary>The boost, status and industry-buff dialogs and the boost widgets: the buff status bar, the boost button and the industry-chain offer.</summary>
[FeatureTemplate("BoostPanel", TemplateMade.ByScene)]
[FeatureTemplate("StatusPanel", TemplateMade.ByScene)]
[FeatureTemplate("IndustryBuffPanel", TemplateMade.ByScene)]
public sealed class BoostFeature : IGameFeature
{
    public int Order => 70;
    public void RegisterTemplates(GameSceneNames scenes) => BoostTemplates.Register();

    public void WireHud(CountryHud hud) => BoostHud.Build(hud);
}
