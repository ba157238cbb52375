namespace Veltaro;

// The statics that have not moved into context parts yet, reset at every new context.
internal static class LegacyStatics
{
#pragma warning disable CA2255 // a stop-gap until every static lives in the context
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameContext.LegacyReset = Reset;

    /// <summary>A fresh game in a fresh process: every static and singleton of the game forgotten.</summary>
    internal static void Reset()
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
        GameAdvert.ResetState();
        GuideHooks.Reset();
        AnalyticsHelper.Reset();
        CameraNameId.ResetAll();
        BuiltInResources.ResetToDefaults();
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
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = false;
        Veltaro.Binding.AccountServiceClient.Reset();
        Veltaro.Analytics.AnalyticsPoster.Reset();

        // every singleton that has been live in this process
        ProcessState.ResetAll();
    }
}
