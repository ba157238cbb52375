using Veltaro.UI.Components;

namespace Veltaro.Offline.Components;

/// <summary>The offline-income dialog, the idle interstitials and the advert prize dialog.</summary>
[FeatureTemplate("OfflineRewardsPanel", TemplateMade.Permanent)]
[FeatureTemplate("AdvertAutomatic", TemplateMade.Permanent)]
[FeatureTemplate("AdvertPrizeDialog", TemplateMade.ByScene)]
public sealed class OfflineFeature : IGameFeature
{
    public int Order => 230;
    public void RegisterTemplates(GameSceneNames scenes) => OfflineTemplates.Register();
}
