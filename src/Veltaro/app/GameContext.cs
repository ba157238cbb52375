namespace Veltaro;

/// <summary>
/// The game's process-wide state in one place. <see cref="Reset"/> forgets all of it, so the next start (a test, a
/// simulated relaunch) is a fresh game: the statics are listed here layer by layer, and every singleton that has
/// woken registered its own reset with <see cref="ProcessState"/>. A new static that outlives a scene adds its reset
/// here; a new singleton needs nothing.
/// </summary>
public static class GameContext
{
    /// <summary>
    /// A relaunch in the same world: the game's state starts afresh, but what the host put in from outside stays
    /// (the trusted clock, the countries' managers and leaders), as a restarted game on the same device would find.
    /// </summary>
    public static void Relaunch()
    {
        ITrustedClock clock = TrustedClock.Current;
        ICountryManagerFactory? managers = Country.ManagerFactory;
        ICountryLeaders? leaders = Country.Leaders;
        Reset();
        TrustedClock.Current = clock;
        Country.ManagerFactory = managers;
        Country.Leaders = leaders;
    }

    /// <summary>A fresh game in a fresh process: every static and singleton of the game forgotten.</summary>
    public static void Reset()
    {
        // the framework: configuration variables, preferences, texts, toasts, effect cameras
        ConfigVar.ResetAll();
        ConfirmPrompt.Install(null);
        PreferencesFactory.Unload();
        GlobalLocalisation.ResetState();
        TipsManager.Reset();
        EffectCamera2DPlayer.ResetAll();
        TimeHelper.offsetTimeMillis = 0;

        // core: start-up, player, resources, clock, adverts, guides, analytics, samples
        Game.ResetStatics();
        Game.ElapsedOverride = null;
        Game.ContentRootOverride = null;
        TrustedClock.Current = new TrustedClock();
        GameAdvert.ResetState();
        GuideHooks.Reset();
        AnalyticsHelper.Reset();
        CameraNameId.ResetAll();
        BuiltInResources.ResetToDefaults();
        Country.ManagerFactory = null;
        Country.Leaders = null;
        Deed.Notifications = null;
        Player.LocalNow = static () => DateTime.Now;
        LeaderTemplate.Random = LeaderTemplate.DefaultRandom;
        Sample.ItemManager = null;
        EventCenter.Clear();
        ScienceHints.Reset();
        RewardHooks.Reset();
        WorldHints.Reset();
        TaskHints.Reset();
        OrderHints.Reset();
        // props and prizes
        PrizeClock.Reset();

        // the screens
        Veltaro.Buildings.Components.UpLevelButton.ResetShared();
        Veltaro.UI.Components.Tips.sampleIcon = null;
        Veltaro.UI.Components.Tips.ClearQueue();
        Veltaro.UI.Components.FlyingInstance.SelectedMoneySprite = null;
        Veltaro.UI.Components.ModuleFlyTarget.ResetAll();
        Veltaro.Guides.Components.GuidePanel.Suppressed = false;
        Veltaro.Guides.Components.GuideDynamicItemFinder.ResetAll();
        Veltaro.Guides.Components.GuideTarget.ResetAll();
        Veltaro.Worlds.Components.WorldHooks.Reset();
        Veltaro.UI.Components.Crossroads.ResetAll();
        Veltaro.Worlds.Components.WorldMap.ResetLogged();
        Veltaro.Worlds.Components.WorldMapInitializer.Ready = static () => Game.isBootstrap;
        Veltaro.Settings.Components.InitLanguage.ResetDevice();
        Veltaro.Notifications.NotificationHooks.Reset();
        Veltaro.News.NewsHooks.Reset();
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = false;
        Veltaro.News.NotificationPanel.realTime = Veltaro.News.NotificationPanel.EngineRealTime;
        Veltaro.Binding.AccountServiceClient.Reset();
        Veltaro.Binding.BindingHooks.Reset();
        Veltaro.Analytics.AnalyticsPoster.Reset();
        // the idle interstitials' clock
        Veltaro.Adverts.Components.AdvertAutomatic.ClockOverride = null;

        // every singleton that has been live in this process
        ProcessState.ResetAll();
    }
}
