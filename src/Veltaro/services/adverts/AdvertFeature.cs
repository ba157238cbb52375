namespace Veltaro;

/// <summary>The simulated advert that stands in while no provider is registered.</summary>
[FeatureTemplate("AdvertisingTest", TemplateMade.Permanent)]
public sealed class AdvertFeature : IGameFeature
{
    public int Order => 240;
    public void RegisterTemplates(GameSceneNames scenes) => ServiceTemplates.Register();
}
