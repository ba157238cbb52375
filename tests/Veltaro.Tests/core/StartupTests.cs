using System.Collections;
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Tests;

/// <summary>A wall clock the test moves by hand.</summary>
internal sealed class ManualClock : ITrustedClock
{
    public DateTime UtcNow { get; set; } = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Utc);
}

public sealed class GameClockTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-clock-" + Guid.NewGuid().ToString("N"));
    private readonly SimulatedLaunches _launches;
    private readonly ManualClock _wall = new();
    private TestHost? _host;

    public GameClockTests()
    {
        GameContext.Reset(new GameContext { Clock = _wall });
        _launches = new SimulatedLaunches(_data);
    }

    public void Dispose()
    {
        Stop();
        GameContext.Reset();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private void Launch() => _host = _launches.Launch();

    private void Stop()
    {
        _launches.Stop();
        _host = null;
    }

    [Fact]
    public void FirstLaunch_StartsAtZero_CountsOneLaunch_AndHasNoOfflineTime()
    {
        var launching = System.Diagnostics.Stopwatch.StartNew();
        Launch();
        // the game's clock has run only as long as the launch took (a slow, busy machine can take seconds)
        Assert.InRange(Game.GetTimeMillis(), 0, launching.ElapsedMilliseconds + 1000);
        Assert.Equal(1, Game.Instance!.TimesGamePlayed);
        Assert.Equal(0, Game.ReadSecondsAfterLastOnlineTime());
    }

    [Fact]
    public void ARelaunch_ContinuesTheClock_AndTheTimeClosedIsOnlyOfflineTime()
    {
        Launch();
        Thread.Sleep(120);
        _host!.Step();
        long before = Game.GetTimeMillis();
        var relaunching = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(before >= 100);
        Stop();
        _wall.UtcNow += TimeSpan.FromHours(1);
        Launch();
        long after = Game.GetTimeMillis();
        // the hour closed is not game time: the clock moved on only by the real time of the quit and the launch
        Assert.InRange(after, before, before + relaunching.ElapsedMilliseconds + 1000);
        Assert.Equal(2, Game.Instance!.TimesGamePlayed);
        Assert.InRange(Game.ReadSecondsAfterLastOnlineTime(), 3_600_000 - 1000, 3_600_000 + 1000);
    }

    [Fact]
    public void ALaunchSixtyYearsAhead_DoesNotHoldLaterLaunches_TheNextCountsFromItsOwnNow()
    {
        DateTime real = _wall.UtcNow;
        Launch();
        Stop();
        _wall.UtcNow = real.AddYears(60);
        Launch();
        Stop();
        // three days after the real last launch: the stamp from sixty years ahead pays nothing and comes back to now
        _wall.UtcNow = real.AddDays(3);
        Launch();
        Assert.Equal(0, Game.ReadSecondsAfterLastOnlineTime());
        Stop();
        // an hour later the hour counts, as on a folder that never saw the clock ahead
        _wall.UtcNow = real.AddDays(3).AddHours(1);
        Launch();
        Assert.InRange(Game.ReadSecondsAfterLastOnlineTime(), 3_600_000 - 1000, 3_600_000 + 1000);
    }

    [Theory]
    [InlineData("absent", 0L)]
    [InlineData("one hour", 3_600_000L)]
    [InlineData("clock moved back", 0L)]
    [InlineData("garbage", 0L)]
    [InlineData("zero", 0L)]
    public void TheOfflineSpan(string stored, long expected)
    {
        Launch();
        DateTime now = _wall.UtcNow;
        switch (stored)
        {
            case "absent":
                EnginePrefs.DeleteKey(Game.KEY_PREFS_OFFLINE_TIME);
                break;
            case "one hour":
                EnginePrefs.SetString(Game.KEY_PREFS_OFFLINE_TIME, now.AddHours(-1).ToBinary().ToString(CultureInfo.InvariantCulture));
                break;
            case "clock moved back":
                EnginePrefs.SetString(Game.KEY_PREFS_OFFLINE_TIME, now.AddHours(3).ToBinary().ToString(CultureInfo.InvariantCulture));
                break;
            case "garbage":
                EnginePrefs.SetString(Game.KEY_PREFS_OFFLINE_TIME, "12ab");
                break;
            case "zero":
                EnginePrefs.SetString(Game.KEY_PREFS_OFFLINE_TIME, "0");
                break;
        }
        Assert.Equal(expected, Game.ReadSecondsAfterLastOnlineTime());
    }

    [Fact]
    public void TheClock_NeverGoesDown_WhenReadFromSeveralThreads()
    {
        Launch();
        var failures = 0;
        Parallel.For(0, 8, _ =>
        {
            long prev = 0;
            for (int i = 0; i < 20000; i++)
            {
                long t = Game.GetTimeMillis();
                if (t < prev)
                    Interlocked.Increment(ref failures);
                prev = t;
            }
        });
        Assert.Equal(0, failures);
    }

    [Fact]
    public void TheOfflineStamp_IsWrittenDuringPlay_NotOnlyAtQuit()
    {
        _host = _launches.Launch(gameClock: () => (long)(Time.time * 1000)); // the game clock follows the frames
        EnginePrefs.DeleteKey(Game.KEY_PREFS_OFFLINE_TIME);
        _host!.Step((int)(Time.TargetFrameRate * Game.OfflineStampPeriodMs / 1000) + 1);
        Assert.True(EnginePrefs.HasKey(Game.KEY_PREFS_OFFLINE_TIME));
    }

    [Fact]
    public void CountryBoot_IsFalseOnceThenTrue_AndALaunchClearsIt()
    {
        Launch();
        Assert.False(Game.GetSetCountryIsBoot(60002));
        Assert.True(Game.GetSetCountryIsBoot(60002));
        Stop();
        Launch();
        Assert.False(Game.GetSetCountryIsBoot(60002));
    }
}

/// <summary>
/// Launches of the game on one data folder: a fresh engine each time with the game's templates, the managers and
/// the game object.
/// </summary>
internal sealed class SimulatedLaunches(string dataFolder)
{
    private TestHost? _host;

    /// <param name="gameClock">The raw game clock of the launch in milliseconds (default: the real stopwatch).</param>
    public TestHost Launch(Func<long>? gameClock = null)
    {
        Stop();
        _host = new TestHost(dataFolder: dataFolder);
        GameContext.Relaunch();
        if (gameClock != null)
            Game.ElapsedOverride = gameClock;
        GameTemplates.Register();
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<MultiThreadManager>();
        new GameObject("Game").AddComponent<Game>();
        _host.Step();
        return _host;
    }

    /// <summary>Quits the running launch (its saves reach the disk) and frees its engine.</summary>
    public void Stop()
    {
        if (_host == null)
            return;
        _host.Quit();
        _host.Dispose();
        _host = null;
    }
}

/// <summary>
/// The reset between simulated launches under its earlier name: the game's state afresh, the clock and the country
/// managers the test put in kept (<see cref="GameContext.Relaunch"/>).
/// </summary>
internal static class TestGame
{
    public static void ResetAll() => GameContext.Relaunch();
}

public sealed class StartupSequenceTests : IDisposable
{
    private readonly TestHost _host = new();

    public StartupSequenceTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    [Fact]
    public void TheShippedContent_BootsThroughBothLoadingScenes_ToTheContinueScene()
    {
        var order = new List<string>();
        Game.AddBootPart(30, "samples", () => Steps(order, "samples", 3), () => order.Add("samples-now"));
        Game.AddBootPart(50, "player", null, () => order.Add($"player@{Time.frameCount}"));
        bool readyBeforePermanents = false;
        GameScenes.Start();
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        EngineCore.DontDestroyOnLoad(waiter.gameObject);
        waiter.StartCoroutine(Game.WaitForGameReady(() => readyBeforePermanents = !Game.permanentsFine));
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
        Assert.Equal(GameScenes.Country, SceneManager.ActiveSceneName);
        Assert.Null(Game.BootError);
        Assert.True(readyBeforePermanents);
        // The sample steps in order, and the next part after them (the frames they share are the budget's matter).
        Assert.Equal(["samples@1", "samples@2", "samples@3"], order.Take(3).Select(s => s.Split('#')[0]).ToArray());
        int lastSample = int.Parse(order[2].Split('#')[1], CultureInfo.InvariantCulture);
        int player = int.Parse(order[3].Split('@')[1], CultureInfo.InvariantCulture);
        Assert.True(player >= lastSample);
        Assert.True(_host.StepUntil(() => GameObject.Find("LoadingScreen") == null, 120));
    }

    [Fact]
    public void While_the_loading_screen_covers_the_built_map_only_it_is_drawn_and_the_map_is_drawn_once_it_goes()
    {
        GameScenes.Start();
        HeadlessRenderer renderer = _host.Platform.Headless;
        // texts of the head-up layer only: the income under the coins and the sciences button's label (a dialog that
        // opens during the start-up is drawn over the loading screen, as it should be)
        string[] headUp = ["+0/s", "Sciences"];
        var underLoading = new List<string>();
        int coveredFrames = 0;
        for (int i = 0; i < 600 && !(Game.isLoaded && GameObject.Find("LoadingScreen") == null); i++)
        {
            _host.Step();
            LoadingView? view = GameObject.Find("LoadingScreen")?.GetComponent<LoadingView>();
            if (view == null || GameObject.Find("HudCanvas") == null)
                continue;
            // the head-up layer is built (and live) under the loading screen, which is drawn with its title
            coveredFrames++;
            Assert.Contains("Veltaro", renderer.LastFrameTexts);
            underLoading.AddRange(renderer.LastFrameTexts.Where(headUp.Contains));
        }
        Assert.True(coveredFrames > 0, "the loading screen never covered the built map");
        Assert.Empty(underLoading);
        Assert.Null(GameObject.Find("LoadingScreen"));
        // the next frame draws the map and its head-up layer
        _host.Step();
        Assert.All(headUp, t => Assert.Contains(t, renderer.LastFrameTexts));
    }

    [Fact]
    public void The_start_up_builds_hidden_panels_with_their_icons_unpainted_and_an_icon_is_painted_when_it_is_needed()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        _host.Step();
        // the leaders' dismiss panel is made at start-up, hidden, with a badge for each of the seven grades
        Veltaro.Leaders.Components.DismissesLaederPanel panel = Assert.Single(EngineCore.FindAll<Veltaro.Leaders.Components.DismissesLaederPanel>(includeInactive: true));
        Assert.False(panel.IsDisplaying);
        Sprite[] badges = panel.skills.Select(t => t!.transform.Find("Grade")!.GetComponent<Veltaro.Engine.UI.Image>()!.sprite!).ToArray();
        Assert.Equal(7, badges.Length);
        Assert.All(badges, b => Assert.False(b.IsPainted, b.name + " was painted before anything showed it"));

        // what the first frame of the map drew is painted: the bottom bar's module buttons
        Sprite[] bar = GameObject.Find("HudCanvas")!.transform.Find("BottomBar")!.gameObject
            .GetComponentsInChildren<Veltaro.Engine.UI.Image>().Where(i => i.sprite != null).Select(i => i.sprite!).ToArray();
        Assert.NotEmpty(bar);
        Assert.All(bar, s => Assert.True(s.IsPainted, s.name + " was drawn unpainted"));

        // asked for, a badge paints its 128 px picture: the grade's shield is there
        ImageData picture = badges[6].Image;
        Assert.True(badges[6].IsPainted);
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        Assert.Contains(picture.Pixels, p => p.A == 255);
        Assert.Same(picture, ResManager.GetQualityIcon(7)!.Image);
    }

    [Fact]
    public void The_maps_own_pictures_are_painted_when_first_needed_not_when_the_country_is_built()
    {
        using var log = new Veltaro.Tests.framework.LogCapture();
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        // headless nothing is drawn: the trees, rocks, compass arrow, shore, regions, clouds and roads are not painted yet
        EngineCore.DrawsFrames = false;
        _host.Step();
        (string Name, int Width, int Height)[] map =
        [
            (Countries.Components.MapArt.Tree, 128, 128), (Countries.Components.MapArt.Rock, 128, 128),
            (Countries.Components.MapArt.Arrow, 128, 128), (Countries.Components.MapArt.Shore, 256, 256),
            (Countries.Components.MapArt.Region, 192, 192), (Countries.Components.MapArt.Cloud, 192, 192),
            (Countries.Components.MapArt.Road, 64, 42), (Countries.Components.MapArt.RoadJoint, 64, 64),
        ];
        Sprite[] sprites = map.Select(m => SpriteLibrary.Shared.Get(m.Name)!).ToArray();
        Assert.All(sprites, s => Assert.False(s.IsPainted, s.name + " was painted before anything needed it"));
        // read, each paints its picture at its size: the shore's beach ring is opaque, its middle (the ground's) clear
        for (int i = 0; i < map.Length; i++)
        {
            ImageData picture = sprites[i].Image;
            Assert.Equal((map[i].Width, map[i].Height), (picture.Width, picture.Height));
            Assert.Contains(picture.Pixels, p => p.A == 255);
        }
        ImageData shore = sprites[3].Image;
        Assert.Equal(0, shore.Pixels[128 * 256 + 128].A);
        Assert.DoesNotContain(log.Errors, e => e.Contains("Painting sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_launch_reads_no_saved_file_that_is_not_there_yet()
    {
        // a first launch: the data folder holds no save; reading one that is not there costs a thrown exception each
        var missing = new List<string>();
        void Seen(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is FileNotFoundException { FileName: { } file } && file.StartsWith(_host.DataFolder, StringComparison.Ordinal))
            {
                lock (missing)
                    missing.Add(Path.GetFileName(file));
            }
        }
        AppDomain.CurrentDomain.FirstChanceException += Seen;
        try
        {
            GameScenes.Start();
            Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Seen;
        }
        Assert.Empty(missing);
        // and the game started with its defaults, as a new game
        Assert.Equal(1, Game.Instance!.TimesGamePlayed);
    }

    [Fact]
    public void Each_main_component_is_its_template_taken_and_no_template_of_them_is_kept_beside_it()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        List<GameObject> atMap = EngineCore.RootObjects.Where(g => g.IsAlive).ToList();
        MainComponentsRegistry registry = Game.res!.GetAssetRegistry<MainComponentsRegistry>()!;
        Assert.Equal(18 + 43, registry.prefabGuids.Count);
        foreach (string guid in registry.prefabGuids)
        {
            string name = Game.res.Index.Find(guid)!.Name;
            // asked for now, the template is built afresh: the start-up kept none
            GameObject template = Prefabs.Get(name)!;
            Assert.DoesNotContain(template, atMap);
            // one object of the template's name at the root, the live main component
            GameObject instance = Assert.Single(atMap, g => g.name == template.name);
            Assert.True(instance.activeInHierarchy || !instance.activeSelf, name + " is held as a template");
        }
    }

    [Fact]
    public void The_countrys_map_is_its_template_taken_under_the_view_and_opened_again_it_is_built_afresh()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        Countries.Components.CountryMapInitializer opener = EngineCore.FindFirst<Countries.Components.CountryMapInitializer>()!;
        Countries.Components.CountryMap shown = opener.countryMap!;
        Country country = shown.country!;
        GameObject map = shown.gameObject;
        // the map the scene shows sits in the view's viewport, live, and no template of it is kept
        Assert.Same(opener.scrollRect!.viewport!.gameObject, map.parent);
        Assert.True(map.activeInHierarchy);
        List<GameObject> atMap = EngineCore.RootObjects.Where(g => g.IsAlive).ToList();
        GameObject template = Prefabs.Get("Country" + country.sid.ToString(CultureInfo.InvariantCulture))!;
        Assert.DoesNotContain(template, atMap);
        Assert.NotSame(map, template);
        // opened again (a later visit of the country scene), the map is that fresh template, taken in its turn
        Countries.Components.CountryMap again = opener.Open(country)!;
        Assert.Same(template, again.gameObject);
        Assert.Same(opener.scrollRect.viewport.gameObject, again.gameObject.parent);
        Assert.True(again.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_loading_screens_are_drawn_at_most_every_33_ms_and_the_first_frame_and_the_map_are_drawn_at_once()
    {
        GameScenes.Start();
        // the host's frames last 1/60 s: a loading screen drawn in one frame is 16.7 ms old in the next, too soon to be
        // drawn again, and 33.3 ms old in the one after, when it is drawn again (about 30 times a second)
        var loading = new List<bool>();
        var drawn = new List<bool>();
        for (int i = 0; i < 600 && !(Game.isLoaded && GameObject.Find("LoadingScreen") == null); i++)
        {
            loading.Add(GameObject.Find("BootScreen") != null || GameObject.Find("LoadingScreen") != null || i == 0);
            long before = EngineCore.FramesDrawn;
            _host.Step();
            drawn.Add(EngineCore.FramesDrawn > before);
        }
        Assert.Null(Game.BootError);
        Assert.True(loading.Count >= 4, $"the start-up took only {loading.Count} frames");
        Assert.All(loading, Assert.True);
        Assert.True(drawn[0], "the boot screen's first frame was not drawn");
        for (int i = 1; i < drawn.Count; i++)
            Assert.True(drawn[i] != drawn[i - 1], $"frames {i} and {i + 1} of the loading screens were {(drawn[i] ? "both drawn" : "both undrawn")}");

        // the map's first frame is drawn whenever the last loading frame was, and so is every frame after it
        for (int i = 0; i < 4; i++)
        {
            long before = EngineCore.FramesDrawn;
            _host.Step();
            Assert.True(EngineCore.FramesDrawn == before + 1, $"the map's frame {i + 1} was not drawn");
        }
    }

    [Fact]
    public void The_start_ups_frames_follow_one_another_at_once_and_the_frames_are_paced_once_the_map_takes_input()
    {
        GameScenes.Start();
        // every frame from the boot screen's first to the one the loading screen goes in is one the player waits through
        var paced = new List<bool>();
        for (int i = 0; i < 600 && !(Game.isLoaded && GameObject.Find("LoadingScreen") == null); i++)
        {
            _host.Step();
            paced.Add(EngineCore.PacesThisFrame);
        }
        Assert.Null(Game.BootError);
        Assert.True(paced.Count >= 4, $"the start-up took only {paced.Count} frames");
        Assert.True(paced.TrueForAll(p => !p), $"start-up frames {string.Join(", ", paced.Select((p, i) => (p, i + 1)).Where(f => f.p).Select(f => f.Item2))} waited for the frame clock");
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            Assert.True(EngineCore.PacesThisFrame, $"the map's frame {i + 1} was not paced");
        }
    }

    [Fact]
    public void A_start_up_that_stops_on_an_error_is_paced_while_it_shows_the_reason()
    {
        GameScenes.Start();
        Game.ContentRootOverride = Path.Combine(Path.GetTempPath(), "veltaro-nothing-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(_host.StepUntil(() => Game.BootError != null, 300));
            for (int i = 0; i < 5; i++)
            {
                _host.Step();
                Assert.True(EngineCore.PacesThisFrame, $"frame {i + 1} after the error was not paced");
            }
            Assert.NotNull(GameObject.Find("LoadingScreen")!.GetComponent<LoadingView>()!.error);
        }
        finally
        {
            Game.ContentRootOverride = null;
        }
    }

    [Fact]
    public void While_the_start_up_waits_for_the_update_service_its_frames_are_paced_and_after_the_answer_they_follow_at_once()
    {
        GameScenes.Start();
        // the boot screen's two frames; the loading scene is built at the end of the second, its check starts in the next
        _host.Step(2);
        var scene = GameObject.Find("LoadingScreen")!.GetComponent<BundledLoadingScene>()!;
        var answer = new TaskCompletionSource<CheckResponse?>();
        scene.apiUrl = "https://updates.example/check";
        scene.client = new PendingClient(answer.Task);
        // the scene's first frame starts its check and the second sends the request, after that frame's updates: the
        // frames from the third on wait for the answer
        _host.Step(2);
        Assert.True(scene.RequestSent);
        for (int i = 0; i < 5; i++)
        {
            _host.Step();
            Assert.True(EngineCore.PacesThisFrame, $"frame {i + 1} of the wait was not paced");
        }
        answer.SetResult(new CheckResponse());
        var paced = new List<bool>();
        for (int i = 0; i < 600 && !(Game.isLoaded && GameObject.Find("LoadingScreen") == null); i++)
        {
            _host.Step();
            paced.Add(EngineCore.PacesThisFrame);
        }
        Assert.Null(Game.BootError);
        Assert.True(Game.isLoaded);
        // the frame that hears the answer is the last of the wait; every start-up frame after it follows at once
        Assert.True(paced.Skip(1).All(p => !p), $"paced start-up frames after the answer: {string.Join(" ", paced)}");
    }

    /// <summary>An update service that answers the check when the test says.</summary>
    private sealed class PendingClient(Task<CheckResponse?> answer) : IResourceUpdateClient
    {
        public Task<CheckResponse?> CheckAsync(Uri address, IReadOnlyDictionary<string, string> form, CancellationToken cancel) => answer;

        public Task<byte[]> DownloadAsync(Uri address, long maxBytes, CancellationToken cancel) =>
            throw new InvalidOperationException("nothing is offered for download");
    }

    [Fact]
    public void The_boot_screen_is_shown_for_one_frame_and_the_loading_scene_is_built_at_the_end_of_the_next()
    {
        GameScenes.Start();
        HeadlessRenderer renderer = _host.Platform.Headless;
        // frame 1 draws the boot screen (its title) and frame 2 asks for the loading scene, which is built at the end of
        // frame 2: the loading screen waits for nothing but the work it shows, so no frame passes without it
        _host.Step();
        Assert.Equal(GameScenes.Boot, SceneManager.ActiveSceneName);
        Assert.Contains("Veltaro", renderer.LastFrameTexts);
        _host.Step();
        Assert.Equal(GameScenes.Loading, SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("LoadingScreen"));
        Assert.Null(GameObject.Find("BootScreen"));
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        Assert.Equal(GameScenes.Country, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_maps_drawn_pictures_are_kept_by_their_textures_and_a_hidden_panels_pictures_are_cut_from_their_page_when_needed()
    {
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        _host.Step();
        ArtLibrary art = ResManager.sprites!.PicturesIfRead!;

        // the bottom bar's pictures drawn as they are were uploaded: their textures hold the pixels, the sprites no copy
        Sprite[] bar = GameObject.Find("HudCanvas")!.transform.Find("BottomBar")!.gameObject
            .GetComponentsInChildren<Veltaro.Engine.UI.Image>().Where(i => i.look == Veltaro.Engine.UI.GraphicLook.Normal)
            .Select(i => i.sprite?.PixelSource).OfType<Sprite>().Where(art.IsDrawn).Distinct().ToArray();
        Assert.NotEmpty(bar);
        Assert.All(bar, s => Assert.False(s.HoldsPixels, s.name + " kept its pixels after it was uploaded"));

        // the orders' panel is built hidden: its slip's picture is not cut from its page yet
        Sprite slip = ResManager.GetQualityOrderSprite(1)!.PixelSource;
        Assert.True(art.IsDrawn(slip));
        Assert.False(slip.IsPainted, slip.name + " was cut before anything showed it");

        // once the map is up the decoded pages go; read now, each picture has the pixels of its place on its page
        art.ReleasePages();
        foreach (Sprite s in bar.Append(slip))
            Assert.True(PageCut(s.name).SequenceEqual(s.Image.Pixels), s.name + " reads other pixels than its place on its page");
    }

    /// <summary>The pixels of a picture's place on its page, by the shipped index: [page, x, y, width, height] at scale 2.</summary>
    private static Color[] PageCut(string picture)
    {
        using var index = System.Text.Json.JsonDocument.Parse(Game.res!.LoadAssetByGuid<TextAsset>(ArtLibrary.IndexId)!.text);
        System.Text.Json.JsonElement scale = index.RootElement.GetProperty("scales").GetProperty("2");
        int[] place = scale.GetProperty("sprites").GetProperty(picture).EnumerateArray().Select(e => e.GetInt32()).ToArray();
        string page = scale.GetProperty("pages")[place[0]].GetString()!;
        ImageData sheet = PngReader.Decode(Game.res.LoadAssetByGuid<TextAsset>(page)!.bytes);
        var cut = new List<Color>();
        for (int y = place[2]; y < place[2] + place[4]; y++)
        {
            for (int x = place[1]; x < place[1] + place[3]; x++)
                cut.Add(sheet[x, y]);
        }
        return cut.ToArray();
    }

    [Fact]
    public void QuickStartUpSteps_ShareFrames_SoTheMapComesUpInAFewFrames()
    {
        // 60 steps that take no time: one a frame they would take a second of frames at 60 a second
        var frames = new HashSet<int>();
        Game.AddBootPart(35, "quick steps", () => Quick(frames, 60), () => { });
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        Assert.True(frames.Count < 10, "60 quick steps took " + frames.Count + " frames");
        Assert.True(Time.frameCount < 60, "the map took input at frame " + Time.frameCount);
    }

    [Fact]
    public void AStartUpStepLongerThanTheFramesBudget_HandsTheFrameBack()
    {
        // each step outlasts the budget: the loading screen still gets a frame after every one
        var frames = new List<int>();
        Game.AddBootPart(35, "slow steps", () => Slow(frames, 4), () => { });
        GameScenes.Start();
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
        Assert.Equal(4, frames.Count);
        Assert.Equal(4, frames.Distinct().Count());
    }

    private static IEnumerator Quick(HashSet<int> frames, int n)
    {
        for (int i = 0; i < n; i++)
        {
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    private static IEnumerator Slow(List<int> frames, int n)
    {
        for (int i = 0; i < n; i++)
        {
            frames.Add(Time.frameCount);
            Thread.Sleep(TimeSpan.FromMilliseconds(2 * FrameBudget.StartupMs));
            yield return null;
        }
    }

    private static IEnumerator Steps(List<string> order, string name, int n)
    {
        for (int i = 1; i <= n; i++)
        {
            order.Add($"{name}@{i}#{Time.frameCount}");
            yield return null;
        }
    }

    private sealed class Waiter : Component { }

    [Fact]
    public void TheLoadingScreen_SaysReadyOnlyWithAFullBar_AndKeepsItFullUntilItGoes()
    {
        GameScenes.Start();
        int readyFrames = 0;
        for (int i = 0; i < 900 && !(Game.isLoaded && GameObject.Find("LoadingScreen") == null); i++)
        {
            _host.Step();
            LoadingView? view = GameObject.Find("LoadingScreen")?.GetComponent<LoadingView>();
            if (view == null || view.message != "Ready" || !view.visible)
                continue;
            readyFrames++;
            Assert.Equal(1f, view.value);
        }
        Assert.True(readyFrames > 0, "the loading screen never said Ready");
        Assert.Null(Game.BootError);
    }

    [Fact]
    public void AMissingContentGroup_StopsWithAVisibleReason_InsteadOfSpinning()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Boot);
        string real = AppContext.BaseDirectory;
        Game.ContentRootOverride = Path.Combine(Path.GetTempPath(), "veltaro-nothing-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(_host.StepUntil(() => Game.BootError != null, 300));
            _host.Step(5);
            var view = GameObject.Find("LoadingScreen")!.GetComponent<LoadingView>()!;
            Assert.Contains("BundledResources/Client", view.error);
            Assert.False(Game.isLoaded);
        }
        finally
        {
            Game.ContentRootOverride = null;
        }
    }

    /// <summary>A copy of the shipped content with one file replaced.</summary>
    private static string ContentWith(string file, string text)
    {
        string root = Path.Combine(Path.GetTempPath(), "veltaro-content-" + Guid.NewGuid().ToString("N"));
        string from = Path.Combine(AppContext.BaseDirectory, "BundledResources");
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, "BundledResources", Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        File.WriteAllText(Path.Combine(root, "BundledResources", "Client", file), text);
        return root;
    }

    [Theory]
    [InlineData("config/SampleFactory.json", "{\"xmlSample\": []}", "list of SampleFactory is empty")]
    [InlineData("config/SampleFactory.json", "{\"xmlSample\": null}", "list of SampleFactory is empty")]
    [InlineData("config/SampleFactory.json", "{}", "list of SampleFactory is empty")]
    [InlineData("config/MainComponents.json", "{\"permanents\": [\"tpl-audio-manager\"]}", "has no \"prefabs\" list")]
    public void DamagedConfiguration_StopsStartUpWithTheReasonOnTheLoadingScreen(string file, string text, string reason)
    {
        string root = ContentWith(file, text);
        Game.ContentRootOverride = root;
        try
        {
            GameScenes.Start();
            Assert.True(_host.StepUntil(() => Game.BootError != null, 300));
            _host.Step(5);
            Assert.Contains(reason, Game.BootError);
            var view = GameObject.Find("LoadingScreen")!.GetComponent<LoadingView>()!;
            Assert.Contains(reason, view.error);
            Assert.False(Game.isLoaded);
        }
        finally
        {
            Game.ContentRootOverride = null;
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string, string, string> DegradedContent => new()
    {
        { "config/Sprites.json", "{}", "SpritesRegistry (config/Sprites.json): no atlas for generals; no atlas for factories; no atlas for products; no atlas for leaders; no atlas for sciences; no atlas for props; no atlas for zzzz; those icons show their stand-ins" },
        { "config/Sprites.json", "{ \"generals\": \"tpl-audio-manager\", \"factories\": \"no-such-id\", \"products\": \"atlas-products\", \"leaders\": \"atlas-leaders\", \"sciences\": \"atlas-sciences\", \"props\": \"atlas-props\", \"zzzz\": \"atlas-zzzz\" }",
            "SpritesRegistry (config/Sprites.json): the generals atlas \"tpl-audio-manager\" is a template, not an atlas and is ignored; the factories atlas \"no-such-id\" names no asset and is ignored; those icons show their stand-ins" },
        { "config/GameConfiguration.json", "{}", "The game configuration (config/GameConfiguration.json) sets no value: every value is a default" },
        { "art/index.json", "{}", "Art index cannot be read (art/index.json, scale 2): " },
        { "manifest.json", "duplicate", "manifest.json: the asset id atlas-sciences is given twice; the later entry (props) is ignored, the first (sciences) serves" },
    };

    [Theory]
    [MemberData(nameof(DegradedContent))]
    public void DamagedContentThatStartsTheGameDegraded_SaysOnceWhichFileAndWhatIsIgnored(string file, string text, string line)
    {
        if (text == "duplicate")
        {
            // the props atlas's entry given the id of the sciences atlas
            string manifest = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "manifest.json"));
            text = manifest.Replace("\"atlas-props\"", "\"atlas-sciences\"", StringComparison.Ordinal);
            Assert.NotEqual(manifest, text);
        }
        string root = ContentWith(file, text);
        Game.ContentRootOverride = root;
        try
        {
            ConfigVar.Init(); // the log level as the program's --log-level sets it, so the capture opens it to warnings
            using var log = new framework.LogCapture();
            GameScenes.Start();
            Assert.True(_host.StepUntil(() => Game.isLoaded || Game.BootError != null, 600));
            Assert.Null(Game.BootError);
            Assert.Single(log.Lines, l => l.Kind is LogKind.Warning or LogKind.Error && l.Text.Contains(line, StringComparison.Ordinal));
        }
        finally
        {
            Game.ContentRootOverride = null;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Every line the host logs with the frame it was written in.</summary>
    private sealed class FramedLog : IDisposable
    {
        private readonly List<(int Frame, LogKind Kind, string Text)> _lines = new();

        public FramedLog()
        {
            ConfigVar.Init();
            GameDebug.logLevel!.Value = "0";
            Log.MessageLogged += OnMessage;
        }

        public IReadOnlyList<(int Frame, LogKind Kind, string Text)> Lines
        {
            get
            {
                lock (_lines)
                    return _lines.ToArray();
            }
        }

        private void OnMessage(LogKind kind, string text, string? stack)
        {
            lock (_lines)
                _lines.Add((Time.frameCount, kind, text));
        }

        public void Dispose() => Log.MessageLogged -= OnMessage;
    }

    /// <summary>Runs the start-up frame by frame until the content is taken; gives the frame it was taken in.</summary>
    private int StepUntilTheContentIsTaken()
    {
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            if (Game.res != null)
                return Time.frameCount;
        }
        throw new Xunit.Sdk.XunitException("the start-up never took its content");
    }

    [Fact]
    public void Content_opened_ahead_is_what_the_start_up_takes_and_its_lines_and_texts_come_in_the_start_ups_first_step()
    {
        using var log = new FramedLog();
        BundledResourceManager? ahead = Game.OpenContentAhead();
        Assert.NotNull(ahead);
        Assert.Null(ahead.LoadError);
        // opened, but nothing of it shows yet: no line of the opening is written, the game's texts and drawn art are
        // not in place (the loading scene shows what it shows without them)
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("resource: ", StringComparison.Ordinal) || l.Text.StartsWith(">> ", StringComparison.Ordinal) || l.Text.Contains(".xml > ", StringComparison.Ordinal));
        Assert.False(GlobalLocalisation.IsSuportLanguage("English"));
        Assert.Null(SpriteLibrary.Shared.DrawnArt);

        GameScenes.Start();
        int taken = StepUntilTheContentIsTaken();
        Assert.Same(ahead, Game.res);
        // the opening's lines, each once, all written in the frame the start-up took the group, in the order it logs
        // them: the bundle folder tried, then the shipped content, the texts read
        var opening = log.Lines.Where(l => l.Text.StartsWith("resource: loading bundle", StringComparison.Ordinal) || l.Text.StartsWith(">> Languages keys", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, opening.Length);
        Assert.All(opening, l => Assert.Equal(taken, l.Frame));
        Assert.EndsWith("failed, try load from AssetManager...", opening[1].Text);
        Assert.StartsWith(">> Languages keys +", opening[2].Text);
        Assert.True(GlobalLocalisation.IsSuportLanguage("English"));
        Assert.NotNull(SpriteLibrary.Shared.DrawnArt);

        Assert.True(_host.StepUntil(() => Game.isLoaded && GameObject.Find("LoadingScreen") == null, 600), "start-up did not finish: " + Game.BootError);
        Assert.Equal(GameScenes.Country, SceneManager.ActiveSceneName);
        // each sample document said once how many samples it holds, when the samples' step came to it (after the take)
        var documents = log.Lines.Where(l => l.Text.Contains(".xml > ", StringComparison.Ordinal)).ToArray();
        string list = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "config", "SampleFactory.json"));
        int listed = System.Text.Json.JsonDocument.Parse(list).RootElement.GetProperty("xmlSample").GetArrayLength();
        Assert.Equal(listed, documents.Length);
        Assert.Equal(listed, documents.Select(l => l.Text).Distinct().Count());
        Assert.Contains(documents, l => l.Text.StartsWith("main.xml > ", StringComparison.Ordinal));
        Assert.All(documents, l => Assert.True(l.Frame >= taken));
    }

    [Theory]
    [InlineData("config/SampleFactory.json", "{\"xmlSample\": []}", "list of SampleFactory is empty")]
    [InlineData("config/MainComponents.json", "{\"permanents\": [\"tpl-audio-manager\"]}", "has no \"prefabs\" list")]
    public void Damaged_content_opened_ahead_stops_the_start_up_in_its_first_step_with_the_reason_logged_then(string file, string text, string reason)
    {
        string root = ContentWith(file, text);
        Game.ContentRootOverride = root;
        try
        {
            using var log = new FramedLog();
            Assert.NotNull(Game.OpenContentAhead());
            Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
            GameScenes.Start();
            int taken = StepUntilTheContentIsTaken();
            // the start-up stops on it at the step that reads that registry (in the same frame or a later one)
            Assert.True(_host.StepUntil(() => Game.BootError != null, 300));
            Assert.Contains(reason, Game.BootError);
            // the registry says it when it is set up, and the start-up again when it stops on it: from that frame on
            var said = log.Lines.Where(l => l.Kind == LogKind.Error && l.Text.Contains(reason, StringComparison.Ordinal)).ToArray();
            Assert.NotEmpty(said);
            Assert.Equal(taken, said[0].Frame);
            Assert.All(said, l => Assert.True(l.Frame >= taken));
            _host.Step(5);
            Assert.Contains(reason, GameObject.Find("LoadingScreen")!.GetComponent<LoadingView>()!.error);
            Assert.False(Game.isLoaded);
        }
        finally
        {
            Game.ContentRootOverride = null;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Content_that_came_in_after_the_content_was_opened_ahead_is_opened_afresh_by_the_start_up()
    {
        using var log = new FramedLog();
        BundledResourceManager? ahead = Game.OpenContentAhead();
        Assert.NotNull(ahead);
        // an update installed into the bundle folder meanwhile: the start-up reads the folder as it finds it then
        Directory.CreateDirectory(BundledResourceManager.BundleFolder);
        GameScenes.Start();
        StepUntilTheContentIsTaken();
        Assert.NotSame(ahead, Game.res);
        // the opening ahead said nothing: the two lines of the bundle folder's try are the start-up's own opening's
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("resource: loading bundle", StringComparison.Ordinal)));
        Assert.True(GlobalLocalisation.IsSuportLanguage("English"));
        Assert.True(_host.StepUntil(() => Game.isLoaded, 600), "start-up did not finish: " + Game.BootError);
    }

    [Fact]
    public void Nothing_is_opened_ahead_while_downloaded_content_lies_in_the_bundle_folder()
    {
        Directory.CreateDirectory(BundledResourceManager.BundleFolder);
        Assert.Null(Game.OpenContentAhead());
        GameScenes.Start();
        StepUntilTheContentIsTaken();
        Assert.Null(Game.BootError);
    }

    [Fact]
    public void AnEmptyConfigurationObject_IsReadAsTheDefaults_AndSaysSo()
    {
        using var log = new framework.LogCapture();
        var cfg = new GameConfiguration();
        Assert.True(cfg.LoadFromJson("{ }"));
        Assert.Contains(log.Warnings, w => w.Contains("every value is a default", StringComparison.Ordinal));
        Assert.True(cfg.LoadFromJson("{ \"offlineIncomeMultiplier\": 2 }"));
        Assert.Single(log.Warnings, w => w.Contains("every value is a default", StringComparison.Ordinal));
    }
}

public sealed class SavedLanguageTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-language-" + Guid.NewGuid().ToString("N"));
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public SavedLanguageTests() => CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = _uiCulture;
        GlobalLocalisation.ResetState();
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Runs the real start-up (boot scene, game manager, loading scene with the text tables) to the samples.</summary>
    private static void Boot(Veltaro.Tests.play.CountryPlay play)
    {
        GlobalLocalisation.ResetState();
        GameScenes.Start();
        Assert.True(play.Host.StepUntil(() => Game.isBootstrap, 900), "start-up did not finish: " + Game.BootError);
    }

    [Fact]
    public void ALanguageChosenInOneLaunch_IsTheLanguageOfTheNext_ThroughTheRealStartUp()
    {
        using (var first = new Veltaro.Tests.play.CountryPlay(_data))
        {
            Boot(first);
            Assert.Equal("English", GlobalLocalisation.Language); // the desktop's language
            Assert.True(GlobalLocalisation.SetLanguage("French"));
            first.Quit();
        }

        using (var second = new Veltaro.Tests.play.CountryPlay(_data))
        {
            Boot(second);
            Assert.Equal("French", GlobalLocalisation.Language);
            Assert.Equal("Annuler", GlobalLocalisation.GetText("lbl.Cancel"));
            Assert.Equal("French", PreferencesFactory.GetString(GlobalLocalisation.kPrefsLanguage, string.Empty));
            second.Quit();
            Assert.True(second.Errors.Errors.Count == 0, string.Join("\n", second.Errors.Errors));
        }
    }
}
