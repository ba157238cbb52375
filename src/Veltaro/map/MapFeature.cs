namespace Veltaro.Countries.Components;

/// <summary>The country map's templates: each country's map and areas, and the plot button.</summary>
[FeatureTemplate("DeedButton", TemplateMade.OnDemand)]
public sealed class MapFeature : IGameFeature
{
    public int Order => 1;
    public void RegisterTemplates(GameSceneNames scenes) => MapTemplates.Register();
}
