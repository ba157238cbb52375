using Veltaro.Adverts.Components;

namespace Veltaro.Offline.Components;

/// <summary>
/// The offline-income dialog and the idle interstitials (made once per launch), and the advert prize dialog (made by
/// the country scene).
/// </summary>
public static class OfflineTemplates
{
    public static void Register()
    {
        Prefabs.Register("OfflineRewardsPanel", () => OfflineRewardsPanel.Build().gameObject);
        Prefabs.Register("AdvertAutomatic", () => AdvertAutomatic.Build().gameObject);
        Prefabs.Register("AdvertPrizeDialog", () => AdvertPrizeDialog.Build().gameObject);
    }
}
