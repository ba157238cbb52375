/*
 * Checks how GameAdvert runs adverts: the placement it picks, which of the caller's callbacks it
 * calls, when it pauses the music and what it adds to the player's advert counts. AdvertScene
 * builds a headless game for each test, either with the test advert, whose buttons are pressed
 * through the UI, or without it, so that ScriptedProvider can be registered and its stored
 * callbacks fired by hand. The clock, the player and the advert settings are static, so each scene
 * resets the GameContext when it is made and again when it is disposed.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.services;

/// <summary>A provider that records what it was asked and answers only when told to.</summary>
internal sealed class ScriptedProvider : ISdkAdvertising
{
    /// <summary>
    /// Each request is kept as its method and its type or unit id, such as "Show Rage", so a test
    /// can check both that the provider was asked and that it was not.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The callbacks of the latest Show, null until there was one. They stay set after being
    /// called, which lets a test answer the same advert twice.
    /// </summary>
    public Action? Complete, Skipped, Error;
    public Action? InterstitialClose, InterstitialError;
    public string? LoadError;

    public void Load(AdvertType type, Action? onComplete, Action<string>? onError, Action? onPlayed)
    {
        Calls.Add("Load " + type);
        // Answers within the call: with the error text when LoadError is set, otherwise as loaded.
        // onPlayed is never called here.
        if (LoadError != null)
            onError?.Invoke(LoadError);
        else
            onComplete?.Invoke();
    }

    public void Show(AdvertType type, Action? onComplete, Action? onSkipped, Action? onError)
    {
        Calls.Add("Show " + type);
        (Complete, Skipped, Error) = (onComplete, onSkipped, onError);
    }

    public void CheckIsReady(AdvertType type, Action<bool> callback) => callback(false);

    public void PreloadInterstitialAd(string adUnitId, Action? onLoaded, Action? onError) => Calls.Add("PreloadInterstitial " + adUnitId);

    public void ShowInterstitialAd(string adUnitId, Action? onClose, Action? onError, Action? onPlayed, Action? onClicked)
    {
        // Only the request is noted; the advert stays open until the test calls one of the two
        // callbacks kept below.
        Calls.Add("ShowInterstitial " + adUnitId);
        (InterstitialClose, InterstitialError) = (onClose, onError);
    }

    public void CheckInterstitialAdIsReady(string adUnitId, Action<bool> callback) => callback(false);
}

/// <summary>A headless engine with the music playing, a player on a fixed day, and optionally the test advert.</summary>
internal sealed class AdvertScene : IDisposable
{
    public const string Buttons = "AdvertisingTest/Canvas/Panel/Buttons/";

    /// <summary>
    /// Noon on a fixed day, so a run around midnight cannot split the counts of one test over two
    /// days.
    /// </summary>
    private DateTime _today = new(2026, 12, 18, 12, 0, 0);

    public AdvertScene(bool withTestAdvert = true)
    {
        GameContext.Reset();
        // The lambda reads the field at each call, so NextDay moves the player's clock without
        // setting it again. It is in place before the player is created.
        Player.LocalNow = () => _today;
        Host = new TestHost();
        using (EngineCore.BeginBuild())
        {
            new GameObject("gm").AddComponent<GameManager>();
            Audio = AudioManager.Build(new AudioClip("music", new float[8000 * 4], 8000));
        }
        // Without the test advert the property stays null, and GameAdvert has nothing to show
        // until a test registers a provider.
        if (withTestAdvert)
            TestAdvert = AdvertisingTest.Build();
        Host.Step();
        Player = Player.CreateSingleton();
    }

    public TestHost Host { get; }

    public AudioManager Audio { get; }

    public AdvertisingTest? TestAdvert { get; }

    public Player Player { get; }

    public bool MusicPlaying => Audio.BackgroundAudioSource!.isPlaying;

    /// <summary>
    /// Rewarded adverts and interstitials add to the same counter, so this and Total cover both
    /// kinds.
    /// </summary>
    public int Today => Player.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0);

    public int Total => Player.GetTotalCount(Player.CountType.VideoAdvertPlayCount, 0);

    public void NextDay() => _today = _today.AddDays(1);

    public void Press(string button)
    {
        // The buttons are clicked only after the advert's opening spin has run out, with 0.05 s to
        // spare. The step after the click lets the game handle it before the test looks at the
        // result.
        Host.StepSeconds(UiKit.SpinInSeconds + 0.05f);
        Host.ClickPath(Buttons + button);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameContext.Reset();
    }
}

public class GameAdvertTests
{
    /// <summary>
    /// The last case casts a number that no kind has and expects the id of Construction. A new kind
    /// without its own placement would get that id too, so it needs a row here.
    /// </summary>
    [Theory]
    [InlineData(AdvertType.DailyCoins, "TT_ios_rewarded2")]
    [InlineData(AdvertType.DelayOrder, "TT_ios_rewarded7")]
    [InlineData(AdvertType.OfflineRewards, "TT_ios_rewarded5")]
    [InlineData(AdvertType.PropIncome, "TT_ios_rewarded3")]
    [InlineData(AdvertType.LessenScienceStudyTime, "TT_ios_rewarded4")]
    [InlineData(AdvertType.TimedFreePrize, "TT_ios_rewarded1")]
    [InlineData(AdvertType.UnlockArea, "TT_ios_rewarded13")]
    [InlineData(AdvertType.UnlockDeed, "TT_ios_rewarded12")]
    [InlineData(AdvertType.IndustryBuff, "TT_ios_rewarded10")]
    [InlineData(AdvertType.LeaderPrize, "TT_ios_rewarded8")]
    [InlineData(AdvertType.PropPrize, "TT_ios_rewarded9")]
    [InlineData(AdvertType.Rage, "TT_ios_rewarded11")]
    [InlineData(AdvertType.Construction, "TT_ios_rewarded6")]
    [InlineData((AdvertType)99, "TT_ios_rewarded6")]
    public void Each_kind_has_its_placement_and_unknown_kinds_fall_back_to_construction(AdvertType type, string id) =>
        Assert.Equal(id, GameAdvert.GetPlacementId(type));

    [Theory]
    [InlineData(AdvertisingTest.CloseButtonName, "complete", 1)]
    [InlineData(AdvertisingTest.SkipButtonName, "skipped", 0)]
    [InlineData(AdvertisingTest.ErrorButtonName, "error", 0)]
    public void The_test_advert_pays_only_when_closed_and_the_music_comes_back_before_the_caller_hears(string button, string outcome, int counted)
    {
        using var scene = new AdvertScene();
        var heard = new List<string>();
        // The checks sit inside the callback because the order matters: looking only after Press
        // would not show whether the music and the count were ready when the caller was told.
        void Hear(string what)
        {
            // By the time the caller hears, the music is back and a watched advert is already counted.
            Assert.True(scene.MusicPlaying);
            Assert.Equal(counted, scene.Today);
            heard.Add(what);
        }

        Assert.True(scene.MusicPlaying);
        GameAdvert.Show(AdvertType.DailyCoins, () => Hear("complete"), () => Hear("skipped"), () => Hear("error"));
        Assert.True(scene.TestAdvert!.IsDisplaying);
        Assert.True(scene.TestAdvert.CanSkip);
        Assert.Equal("TT_ios_rewarded2", scene.TestAdvert.Placement);
        // The music must be silent while the advert is open.
        Assert.False(scene.MusicPlaying);

        scene.Press(button);
        // Exactly one callback is heard, so a closed advert does not also report a skip or an
        // error.
        Assert.Equal([outcome], heard);
        Assert.False(scene.TestAdvert.IsDisplaying);
        Assert.Equal(counted, scene.Today);
        Assert.Equal(counted, scene.Total);
    }

    [Fact]
    public void A_provider_that_answers_twice_pays_and_counts_once()
    {
        using var scene = new AdvertScene(withTestAdvert: false);
        var provider = new ScriptedProvider();
        GameAdvert.RegisterAdvertising(provider);
        int paid = 0, skipped = 0;
        GameAdvert.Show(AdvertType.Rage, () => paid++, () => skipped++);
        Assert.Equal(["Show Rage"], provider.Calls);

        using var log = new LogCapture();
        // The first answer settles the advert. The second completion and the late skip are dropped
        // with a warning each, which gives the two warnings below and leaves paid and both counts
        // at 1.
        provider.Complete!();
        provider.Complete!();
        provider.Skipped!();
        Assert.Equal((1, 0), (paid, skipped));
        Assert.Equal((1, 1), (scene.Today, scene.Total));
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Without_provider_or_test_advert_a_rewarded_advert_fails_and_an_interstitial_does_nothing()
    {
        using var scene = new AdvertScene(withTestAdvert: false);
        using var log = new LogCapture();
        int errors = 0, closed = 0;
        GameAdvert.Show(AdvertType.DailyCoins, () => closed++, null, () => errors++);
        // The failure comes within the call, so the caller is not left waiting for an advert that
        // cannot open.
        Assert.Equal(1, errors);
        Assert.True(scene.MusicPlaying);
        Assert.Contains(log.Errors, e => e.Contains("no advert provider"));

        GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, () => closed++, () => errors++, null, null);
        GameAdvert.CheckIsReady(AdvertType.DailyCoins, ready => Assert.False(ready));
        // Both numbers are as they were before the interstitial: unlike the rewarded advert, it
        // calls neither its close nor its error callback.
        Assert.Equal((0, 1), (closed, errors));
        Assert.Equal(0, scene.Total);
        Assert.True(scene.MusicPlaying);
    }

    [Theory]
    [InlineData(AdvertisingTest.CloseButtonName, true, 1)]
    [InlineData(AdvertisingTest.ErrorButtonName, false, 0)]
    public void A_test_interstitial_cannot_be_skipped_and_counts_only_when_closed(string button, bool closedExpected, int counted)
    {
        using var scene = new AdvertScene();
        bool closed = false, failed = false, played = false;
        GameAdvert.ShowInterstitialAd(InterstitialAdType.Offline, () => closed = true, () => failed = true, () => played = true, null);
        // The start is reported as soon as the advert opens, before any button is pressed.
        Assert.True(played);
        Assert.False(scene.TestAdvert!.CanSkip);
        // An interstitial goes by the name of its type, not by one of the rewarded placement ids.
        Assert.Equal("Offline", scene.TestAdvert.Placement);
        Assert.False(scene.MusicPlaying);

        scene.Press(button);
        Assert.Equal((closedExpected, !closedExpected), (closed, failed));
        Assert.Equal(counted, scene.Total);
        Assert.True(scene.MusicPlaying);
    }

    /// <summary>
    /// An advert is shown only while fewer than 8 were counted today and fewer than 30 in all. The
    /// rows sit on both sides of each limit: 29 in all with 7 today still shows, while 30 in all
    /// with none today does not, and neither does 8 today with a total of only 8.
    /// </summary>
    [Theory]
    [InlineData(29, 7, true)]
    [InlineData(7, 7, true)]
    [InlineData(30, 0, false)]
    [InlineData(8, 8, false)]
    [InlineData(40, 3, false)]
    public void Recipe_interstitials_stop_after_8_today_or_30_in_all(int total, int today, bool shown)
    {
        using var scene = new AdvertScene(withTestAdvert: false);
        // The earlier part of the total is counted on the day before. For 29 and 7 that is 22
        // yesterday and 7 today, which the check below confirms before the advert is tried.
        scene.Player.UpCountToday(Player.CountType.VideoAdvertPlayCount, total - today);
        scene.NextDay();
        scene.Player.UpCountToday(Player.CountType.VideoAdvertPlayCount, today);
        Assert.Equal((total, today), (scene.Total, scene.Today));
        var provider = new ScriptedProvider();
        GameAdvert.RegisterAdvertising(provider);

        using var log = new LogCapture();
        int called = 0;
        GameAdvert.TryShowInterstitialAd4Recipe(InterstitialAdType.Idle, () => called++);
        Assert.Equal(shown, provider.Calls.Contains("ShowInterstitial Idle"));
        // A refused advert leaves its log line, and a shown one must not.
        Assert.Equal(shown, !log.Infos.Any(l => l.Contains(GameAdvert.RecipeInterstitialSkippedLog)));
        // Null when the advert was refused. The continuation must then have run inside the call
        // already, while for a shown advert it runs here, on closing.
        provider.InterstitialClose?.Invoke();
        // The continuation runs either way (what it gates must not be lost); only a shown advert is counted.
        Assert.Equal(1, called);
        Assert.Equal(total + (shown ? 1 : 0), scene.Total);
    }

    [Fact]
    public void Preloads_report_no_internet_at_once_and_turn_provider_failures_into_loading_failed()
    {
        using var scene = new AdvertScene(withTestAdvert: false);
        var provider = new ScriptedProvider { LoadError = "no fill" };
        GameAdvert.RegisterAdvertising(provider);
        var errors = new List<AdvertErrorType>();

        GameAdvert.IsNetworkReachable = () => false;
        // Offline the provider is not asked at all, and the caller gets NetworkUnreachable within
        // the call. The next line repeats this without an error callback, which must not throw.
        GameAdvert.Preload(AdvertType.PropPrize, null, errors.Add, null);
        GameAdvert.Preload(AdvertType.PropPrize, null, null, null);
        Assert.Empty(provider.Calls);

        GameAdvert.IsNetworkReachable = () => true;
        GameAdvert.Preload(AdvertType.PropPrize, null, errors.Add, null);
        // The provider's own text, "no fill", is not passed on; the caller sees only the
        // LoadingFailed kind.
        Assert.Equal([AdvertErrorType.NetworkUnreachable, AdvertErrorType.LoadingFailed], errors);
        Assert.Equal(["Load PropPrize"], provider.Calls);

        GameAdvert.PreloadInterstitialAd(InterstitialAdType.Offline, null, null);
        Assert.Equal("PreloadInterstitial Offline", provider.Calls[^1]);
    }

    [Fact]
    public void Without_a_provider_the_test_advert_loads_is_ready_and_reports_the_start_of_the_loaded_advert()
    {
        using var scene = new AdvertScene();
        bool? ready = null, interstitialReady = null;
        bool loaded = false;
        int started = 0;
        GameAdvert.CheckIsReady(AdvertType.UnlockArea, r => ready = r);
        GameAdvert.CheckInterstitialAdIsReady(InterstitialAdType.Idle, r => interstitialReady = r);
        GameAdvert.Preload(AdvertType.UnlockArea, () => loaded = true, _ => Assert.Fail("no error expected"), () => started++);
        Assert.Equal((true, true, true), (ready, interstitialReady, loaded));
        // Loading alone is not a start. The callback given to Preload is kept and called when the
        // advert is shown, as the next step checks.
        Assert.Equal(0, started);

        GameAdvert.Show(AdvertType.UnlockArea, null);
        Assert.Equal(1, started);
        scene.Press(AdvertisingTest.CloseButtonName);
        GameAdvert.Show(AdvertType.UnlockArea, null);
        Assert.Equal(1, started); // a start is reported for the advert that was loaded, once
    }

    [Fact]
    public void A_second_advert_over_an_open_one_fails_the_first_so_no_caller_waits_forever()
    {
        using var scene = new AdvertScene();
        var heard = new List<string>();
        GameAdvert.Show(AdvertType.DailyCoins, () => heard.Add("first paid"), null, () => heard.Add("first failed"));
        GameAdvert.Show(AdvertType.Rage, () => heard.Add("second paid"), null, () => heard.Add("second failed"));
        // The first caller is told at once, when the second advert takes the screen, and not when
        // that one is closed.
        Assert.Equal(["first failed"], heard);
        Assert.Equal("TT_ios_rewarded11", scene.TestAdvert!.Placement);
        scene.Press(AdvertisingTest.CloseButtonName);
        Assert.Equal(["first failed", "second paid"], heard);
        // The replaced advert was never watched to its end, so only the second one counts.
        Assert.Equal(1, scene.Total);
        Assert.True(scene.MusicPlaying);
    }
}
