/*
 * Drives the world map and the settings by clicks on a real save folder, and lends its travel and
 * save helpers to other play tests. The world map tests first run a short session that leaves a
 * save with 18 open plots and a chosen number of coins, then start a second session on the same
 * folder. Travel goes from the world button to a country's bar, through the unlock dialog if the
 * country is locked, and ends when scene, map and processer agree on the country. Two tests launch
 * once more to compare what was kept, so each session has to quit before the next one opens the
 * folder.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Settings.Components;
using Veltaro.UI.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The world map and the settings on the shipped game, pressed by path: buying the second country, landing in it,
/// going back to the first by the world map, and the settings' volume and language held across a relaunch.
/// </summary>
public sealed class WorldTravelPlayTests : IDisposable
{
    internal const string WorldButtonPath = "HudCanvas/BottomBar/WorldButton";
    internal const string MapPath = "WorldCanvas/MapView/WorldMap90001";
    internal const int First = 60002;
    internal const int Second = 60003;

    /// <summary>
    /// xUnit creates a new instance for each test, so tests do not share a folder, while the
    /// sessions inside one test do; that is how a relaunch finds the save.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>A first session that leaves a save with 18 open plots in the first country and 300 coins.</summary>
    private void SaveWithEighteenPlotsAndCoins(int coins) => SaveWithEighteenPlotsAndCoins(_data, coins);

    /// <summary>
    /// Opens plots directly instead of buying them, so no play time or money is needed. The caller
    /// owns the folder and removes it; a clock is passed when the time of the save matters to the
    /// next session.
    /// </summary>
    internal static void SaveWithEighteenPlotsAndCoins(string data, int coins, ITrustedClock? clock = null)
    {
        using CountryPlay play = new CountryPlay(data, clock: clock).Start();
        Country c = play.Country;
        Assert.Equal(First, c.sid);
        // Plots that are already open count toward the 18: with 1 open at the start, the loops
        // open 17 more.
        int opened = c.deedUnlockedCount;
        foreach (Area a in c.Areas)
        {
            // Without this check, an area that ends exactly on the 18th plot would be followed by
            // one more unlocked area with no plot opened in it.
            if (opened >= 18)
                break;
            a.IsUnlocked = true;
            foreach (Deed d in a.Deeds)
            {
                if (opened >= 18)
                    break;
                if (!d.IsUnlocked)
                {
                    d.IsUnlocked = true;
                    opened++;
                }
            }
        }
        Assert.Equal(18, c.deedUnlockedCount);
        // The flags were set directly, so the count is reported here by hand; the world module has
        // to be open afterwards, or the next session has no world button to press.
        Player.OnFirstCountryPlotCount(c.deedUnlockedCount, Game.cfg!);
        Assert.True(Player.IsModuleUnlocked(GameModule.World));
        Player p = Game.player!;
        // Emptying the purse first makes the balance exactly the requested number, whatever the
        // session had given before.
        p.RemoveCoins(p.Coins);
        p.AddCoins(coins);
        // The player's values are put into the preferences before those are saved; in the other
        // order the save would miss the new coins.
        p.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        play.Frames(2);
        play.Quit();
    }

    /// <summary>
    /// Builds the text for a failed wait: why the button refuses the click, and which root canvases
    /// stand open. It is an argument of the assertion, so it runs even when the wait succeeds and
    /// must not change the game.
    /// </summary>
    private static string Reason(CountryPlay play)
    {
        play.Host.CanClickPath(WorldButtonPath, out string why);
        var open = EngineCore.FindAll<Canvas>().Where(c => c.gameObject.activeInHierarchy && c.isRootCanvas && c.gameObject.tag != ScreenLayer.DontCloseTag)
            .Select(c => c.gameObject.name);
        return why + " (over the map: " + string.Join(", ", open) + ")";
    }

    /// <summary>Goes to the country by the world button and its bar on the world map, buying it when it is not open yet.</summary>
    internal static void TravelTo(CountryPlay play, int sid, Action? onTheMap = null)
    {
        // the bottom bar's buttons fly in when a module opens (a tap sends a waiting icon on its way); an
        // interstitial advert may stand over the screen
        ModuleFlying.Instance?.Close();
        if (AdvertisingTest.Instance is { IsDisplaying: true })
        {
            play.Host.ClickPath(OfflineRewardPlayTests.AdvertClose);
            play.Frames(2);
        }
        // Waits for the button to be pressable, not just visible, since a flying icon or an open
        // dialog can still cover it.
        Assert.True(play.Host.StepUntil(() => play.Host.CanClickPath(WorldButtonPath, out _), 600), "the world button cannot be pressed: " + Reason(play));
        play.Host.ClickPath(WorldButtonPath);
        Assert.True(play.Host.StepUntil(() => WorldMap.Instance is { counrtyBars.Count: 3 }, 300), "the world map did not open");
        play.Frames(5);
        // The callback runs while the map shows and before the bar is pressed, so a caller can
        // read the bars here; after the landing the map is gone.
        onTheMap?.Invoke();
        // the world map scrolls: a bar below the window is dragged into view, as a player would
        string bar = MapPath + "/CountryBar" + sid;
        // At most six drags, each 30% of the screen height: with a height of 1000 and the bar
        // below, the pointer goes from 700 to 400. The position is measured again before each
        // drag, so the direction can turn if the bar was passed.
        for (int i = 0; i < 6 && !play.Host.CanClickPath(bar, out _); i++)
        {
            var size = new System.Numerics.Vector2(Input.screenWidth, Input.screenHeight);
            RectF at = TestHost.ScreenRect(play.Host.Get(bar));
            // a bar above the window is pulled down, one below it pushed up
            float from = at.Y < 0 ? 0.4f : 0.7f, to = at.Y < 0 ? 0.7f : 0.4f;
            play.Host.Drag(new System.Numerics.Vector2(size.X / 2, size.Y * from), new System.Numerics.Vector2(size.X / 2, size.Y * to));
            play.Frames(10);
        }
        play.Host.ClickPath(bar);
        play.Frames(15);
        // Only a locked country brings up this dialog; an open one is entered by the bar alone.
        // The caller must have left enough coins for the purchase.
        if (UnlockCountryPanel.Instance is { IsDisplaying: true })
            play.Host.ClickPath("UnlockCountryPanel/Canvas/Panel/Footer/UnlockButton");
        Assert.True(play.Host.StepUntil(() => InCountry(sid), 300), "did not land in country " + sid);
    }

    /// <summary>
    /// The processer alone proves no landing, because it keeps the last country while the world map
    /// shows. Scene, initialized map and processer must all name the country, or a test could go on
    /// halfway through the change.
    /// </summary>
    internal static bool InCountry(int sid) =>
        SceneManager.ActiveSceneName == GameScenes.Country && CountryMap.Instance is { isInitialized: true } map
        && map.country?.sid == sid && CountryProcesser.Instance?.country?.sid == sid;

    [Fact]
    public void WorldButton_BarOfTheSecondCountry_Unlock_LandsThere_ThenBackToTheFirst_AndARelaunchFindsBothOpen()
    {
        // 300 is exactly the price of the first unlock, so the purse must read 0 after it.
        SaveWithEighteenPlotsAndCoins(300);
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            World world = Sample.ItemManager!.GetSelected<World>()!;
            Country second = Sample.ItemManager.Get<Country>(Second)!;
            Assert.False(second.IsUnlocked);
            Assert.Equal(300, world.UnlcokCountryCoins);
            play.Frames(30);
            // Sends a waiting module icon on its way; the frames after it give the world button
            // time to arrive before the press.
            ModuleFlying.Instance?.Close();
            play.Frames(150);

            play.Host.ClickPath(WorldButtonPath);
            Assert.True(play.Host.StepUntil(() => WorldMap.Instance is { counrtyBars.Count: 3 }, 300), "the world map did not open");
            Assert.Equal(GameScenes.World, SceneManager.ActiveSceneName);
            Assert.Equal(First, CountryProcesser.Instance!.country!.sid);
            // the world guide finds the first country's bar
            Assert.Same(WorldMap.Instance!.counrtyBars[0].transform, Veltaro.Guides.Components.GuideDynamicItemFinder.Find("countries", 0, true));
            // the first country keeps producing while the world map shows
            int steps = CountryProcesser.Instance.StartedSteps;
            play.Frames(60);
            Assert.True(CountryProcesser.Instance.StartedSteps > steps, "the last country stopped producing on the world map");

            // Esc closes the unlock dialog without buying; the bar opens it again
            play.Host.ClickPath(MapPath + "/CountryBar" + Second);
            play.Frames(15);
            Assert.True(UnlockCountryPanel.Instance!.IsDisplaying);
            play.Host.PressKey(Key.Escape);
            play.Frames(2);
            Assert.False(UnlockCountryPanel.Instance.IsDisplaying);
            Assert.False(second.IsUnlocked);
            play.Host.ClickPath(MapPath + "/CountryBar" + Second);
            play.Frames(15);
            Assert.True(UnlockCountryPanel.Instance.IsDisplaying);
            play.Host.ClickPath("UnlockCountryPanel/Canvas/Panel/Footer/UnlockButton");
            Assert.True(play.Host.StepUntil(() => InCountry(Second), 300), "the unlock did not land in the second country");
            Assert.True(second.IsUnlocked);
            Assert.Equal(0, Game.player!.Coins);
            Assert.Equal(1, world.unlockCount);
            Assert.Equal(1, second.unlcokSort);
            Assert.True(second.Money!.Value >= second.Money.defaultValue);
            // A default of zero would let the check above pass with an empty purse.
            Assert.True(second.Money.defaultValue.Sign > 0);

            play.Frames(30);
            ModuleFlying.Instance?.Close();
            play.Frames(30);
            play.Host.ClickPath(WorldButtonPath);
            Assert.True(play.Host.StepUntil(() => WorldMap.Instance is { counrtyBars.Count: 3 }, 300));
            // The country just left is still the one being run, now the second instead of the
            // first.
            Assert.Equal(Second, CountryProcesser.Instance!.country!.sid);
            play.Frames(5);
            play.Host.ClickPath(MapPath + "/CountryBar" + First);
            Assert.True(play.Host.StepUntil(() => InCountry(First), 300), "the first country's bar did not lead back");
            play.Quit();
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }

        using (CountryPlay again = new CountryPlay(_data))
        {
            // Started by hand and stepped only until the bootstrap is done, so the checks below
            // read the state as loaded.
            GameScenes.Start();
            Assert.True(again.Host.StepUntil(() => Game.isBootstrap, 900), "start-up did not finish: " + Game.BootError);
            World world = Sample.ItemManager!.GetSelected<World>()!;
            Assert.True(Sample.ItemManager.Get<Country>(First)!.IsUnlocked);
            Country second = Sample.ItemManager.Get<Country>(Second)!;
            Assert.True(second.IsUnlocked);
            Assert.Equal(1, second.unlcokSort);
            Assert.Equal(1, world.unlockCount);
            // The price depends on the unlocks so far: 300 with none, 1500 after one. Seeing 1500
            // here shows that the count was loaded too.
            Assert.Equal(1500, world.UnlcokCountryCoins);
            // The first session ended in the first country, so that one is selected, not the one
            // bought last.
            Assert.Equal(First, Sample.ItemManager.GetSelected<Country>()!.sid);
            Assert.Equal(0, Game.player!.Coins);
        }
    }

    [Fact]
    public void TheWorldScreen_SaysWhatItIs_AndItsBackButtonReturnsToTheCountry()
    {
        // No coins are needed, since this test buys nothing.
        SaveWithEighteenPlotsAndCoins(0);
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(30);
        ModuleFlying.Instance?.Close();
        play.Frames(150);
        play.Host.ClickPath(WorldButtonPath);
        Assert.True(play.Host.StepUntil(() => WorldMap.Instance is { counrtyBars.Count: 3 }, 300), "the world map did not open");
        play.Frames(5);
        Assert.Equal("The Three Lands", play.Host.Get("WorldCanvas/TitleBar/Title").GetComponent<Text>()!.text);
        Assert.Equal("Back", UiKit.ButtonLabel(play.Host.Get("WorldCanvas/TitleBar/BackButton").GetComponent<Button>()!)!.text);
        play.Host.ClickPath("WorldCanvas/TitleBar/BackButton");
        Assert.True(play.Host.StepUntil(() => InCountry(First), 300), "the back button did not lead to the country");
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void WorldButton_BadgeFollowsTheCoins_AndTheGuidesWorldEventFlashesItForHalfASecond()
    {
        // One coin short of the price of 300, so the single coin added below is what brings up the
        // badge.
        SaveWithEighteenPlotsAndCoins(299);
        using CountryPlay play = new CountryPlay(_data).Start();
        WorldButton button = play.Host.Get(WorldButtonPath).GetComponent<WorldButton>()!;
        // With no plots missing, only the coins can hold the badge back.
        Assert.Equal(0, WorldButton.PlotsMissing());
        play.Frames(90); // a hint pass
        Assert.False(button.tipsobObject!.activeSelf);
        Game.player!.AddCoins(1);
        play.Frames(90);
        Assert.True(button.tipsobObject.activeSelf, "the badge did not show with the coins for the next country");

        EventCenter.Broadcast(EventType.PlayGuideWrold);
        Assert.True(button.animator!.activeSelf);
        // The two waits bracket the end of the flash: still on after 20 frames, off after 40. At
        // 60 frames a second, half a second is frame 30.
        play.Frames(20);
        Assert.True(button.animator.activeSelf);
        play.Frames(20);
        Assert.False(button.animator.activeSelf);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }

    [Fact]
    public void Settings_AVolumeAndALanguageChangedByTheirControls_HoldAfterARelaunch()
    {
        // Declared outside both sessions, because the relaunch is compared with the volume really
        // reached, not with an assumed 0.25.
        float music;
        using (CountryPlay play = new CountryPlay(_data).Start())
        {
            Assert.Equal("English", GlobalLocalisation.Language);
            play.Host.ClickPath("HudCanvas/SettingsButton");
            play.Frames(15);
            SystemSettings settings = SystemSettings.Instance!;
            Assert.True(settings.IsDisplaying);
            Assert.Equal(1f, AudioManager.Instance!.BackgroundAudioVolume);

            // a press at a quarter of the music slider's track sets the music there, heard at once
            RectF track = TestHost.ScreenRect(settings.musicSlider!.gameObject);
            play.Host.Click(new System.Numerics.Vector2(track.X + track.Width * 0.25f, track.Y + track.Height / 2));
            play.Frames(2);
            music = AudioManager.Instance.BackgroundAudioVolume;
            Assert.InRange(music, 0.1f, 0.4f);
            // The setting and the playing source are separate values; equality shows that the
            // change reached the sound.
            Assert.Equal(music, AudioManager.Instance.BackgroundAudioSource!.volume);

            // This Text is kept and read again after the switch, which shows that the open dialog
            // is translated in place.
            Text title = settings.gameObject.FindPath("Canvas/Panel/Header/Title")!.GetComponent<Text>()!;
            Assert.Equal("Settings", title.text);
            play.Host.ClickPath("SystemSettings/Canvas/Panel/Body/LanguageRow/LanguageButton");
            play.Frames(15);
            LanguagePanel languages = LanguagePanel.Instance!;
            Assert.True(languages.IsDisplaying);
            // the current language is checked and inert; German switches and closes the list
            play.Host.ClickPath("LanguagePanel/Canvas/Panel/Body/List/Language_0");
            play.Frames(2);
            Assert.Equal("English", GlobalLocalisation.Language);
            Assert.True(languages.IsDisplaying);
            play.Host.ClickPath("LanguagePanel/Canvas/Panel/Body/List/Language_1");
            play.Frames(2);
            Assert.Equal("German", GlobalLocalisation.Language);
            Assert.False(languages.IsDisplaying);
            Assert.Equal("Einstellungen", title.text);
            Assert.Equal("Deutsch", UiKit.ButtonLabel(settings.languageButton!)!.text);

            play.Host.PressKey(Key.Escape);
            play.Frames(2);
            Assert.False(settings.IsDisplaying);
            play.Quit();
            Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        }

        using (CountryPlay again = new CountryPlay(_data).Start())
        {
            Assert.Equal("German", GlobalLocalisation.Language);
            Assert.Equal(music, AudioManager.Instance!.BackgroundAudioVolume);
            again.Host.ClickPath("HudCanvas/SettingsButton");
            again.Frames(15);
            // The slider is compared to three decimals, while the volume itself has to match
            // exactly.
            Assert.Equal(music, SystemSettings.Instance!.musicSlider!.value, 3);
        }
    }
}
