namespace Veltaro.Hints.Components;

/// <summary>The idle guider's dialog and the one-line next-step hint right above the module bar.</summary>
[FeatureTemplate("ProductGuiderPanel", TemplateMade.ByScene)]
public sealed class HintFeature : IGameFeature
{
    public int Order => 90;
    public void RegisterTemplates(GameSceneNames scenes) => Prefabs.Register("ProductGuiderPanel", () => ProductGuiderPanel.Build().gameObject);

    public void WireHud(CountryHud hud) => HintBarHud.Build(hud);
}
