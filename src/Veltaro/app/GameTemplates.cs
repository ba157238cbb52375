using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The templates built by code, registered from one place: each feature folder registers its own, under the
/// names its manifest entries (kind "template") give them. The main scenes create the ones listed in the
/// main-components registry's file ("prefabs").
/// </summary>
public static class GameTemplates
{
    public static void Register()
    {
        // The shared services: created once per launch ("permanents"), except the flying layer, which each main
        // scene asks for ("prefabs"); a second copy of any of them removes itself.
        Add("AudioManager", BuildAudioManager);
        Veltaro.UI.Components.UiTemplates.Register();
        ServiceTemplates.Register();
        Veltaro.Buildings.Components.BuildingTemplates.Register();
        Veltaro.Countries.Components.CountryTemplates.Register();
        Veltaro.Countries.Components.MapTemplates.Register();
        Veltaro.UI.Components.HudTemplates.Register();
        Veltaro.Warehouse.Components.WarehouseTemplates.Register();
        Veltaro.Sciences.Components.ScienceTemplates.Register();
        Veltaro.Leaders.Components.LeaderTemplates.Register();
        Veltaro.Guides.Components.GuideTemplates.Register(GameScenes.Country);
        Veltaro.ProductLines.Components.ProductLineTemplates.Register();
        // the world screen, the settings and the language list
        Veltaro.Worlds.Components.WorldTemplates.Register();
        Veltaro.Settings.Components.SettingsTemplates.Register();
        // desktop notices, news, mobile binding, the analytics forwarder and the building overview
        Veltaro.Notifications.NotificationTemplates.Register();
        Veltaro.News.NewsTemplates.Register();
        Prefabs.Register("ProductGuiderPanel", () => Veltaro.Hints.Components.ProductGuiderPanel.Build().gameObject);
        Veltaro.Binding.BindingTemplates.Register();
        Prefabs.Register("AnalyticsPump", () => Veltaro.Analytics.AnalyticsPump.Build().gameObject);
        Veltaro.BuildingManager.OverviewTemplates.Register();
        // offline income, idle interstitials, advert prizes, boosts and status dialogs
        Veltaro.Offline.Components.OfflineTemplates.Register();
        Veltaro.Boosts.Components.BoostTemplates.Register();
        Veltaro.Tasks.Components.TaskTemplates.Register();
        Veltaro.Bounty.Components.BountyTemplates.Register();
        Veltaro.Orders.Components.OrderTemplates.Register();
        Veltaro.PropsPanels.Components.PropsTemplates.Register();
        Veltaro.Prizes.Components.PrizeTemplates.Register();
    }

    /// <summary>The sound desk: the calm tune looping as music, and the effect sources; it survives scene loads.</summary>
    private static GameObject BuildAudioManager()
    {
        // the tune is made when the music first plays (never on a machine without sound)
        AudioManager audio = AudioManager.Build(AudioRegistry.Later("tune", SoundSynth.Tune, SoundSynth.TuneSampleRate), effectSources: 4);
        audio.isPersistent = true;
        audio.gradualVolumeOnSwitchMusic = true;
        return audio.gameObject;
    }

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
