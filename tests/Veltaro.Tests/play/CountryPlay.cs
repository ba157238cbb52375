using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.ui;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game on a headless engine with the country scene open, played through its buttons and dialogs.
/// The game clock follows the engine's scaled time, so <see cref="Fast"/> makes a frame half a second of play;
/// every frame waits for the production step it started, as if the worker were instant.
/// </summary>
internal sealed class CountryPlay : IDisposable
{
    public readonly TestHost Host;
    public readonly ErrorLog Errors = new();

    /// <param name="guides">Whether the tutorial runs; the plays that test other screens keep it off.</param>
    /// <param name="seed">A seed for the game's random source, for a session that plays the same on every run.</param>
    /// <param name="clock">The trusted clock of the session (a fixed one when not given).</param>
    /// <param name="deviceUtc">The device's own clock, when the session reads it (the desktop notices).</param>
    public CountryPlay(string? dataFolder = null, int width = 720, int height = 1280, bool guides = false, int? seed = null,
        ITrustedClock? clock = null, Func<DateTime>? deviceUtc = null)
    {
        GameContext.Reset(new GameContext
        {
            Clock = clock ?? new ManualClock(),
            // the game clock follows the engine's scaled time
            PlayClock = static () => (long)(Time.time * 1000),
            Random = seed is int s ? new Random(s) : new Random(),
            DeviceUtc = deviceUtc ?? (static () => DateTime.UtcNow),
        });
        Veltaro.Guides.Components.GuidePanel.Suppressed = !guides;
        // the news would pop up over the screens a session plays; the news' own tests let it
        Veltaro.News.NewsHooks.muted = true;
        // so would the idle guider over a session that waits; its own tests let it
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = true;
        Host = new TestHost(width, height, dataFolder);
    }

    /// <summary>Starts the game and runs it until the country map is built.</summary>
    public CountryPlay Start()
    {
        GameScenes.Start();
        Assert.True(Host.StepUntil(() => Game.isLoaded, 900), "start-up did not finish: " + Game.BootError);
        Assert.True(Host.StepUntil(() => CountryMap.Instance is { isInitialized: true } && BuildPanel.Instance != null
                                          && UnlockDeedPanel.Instance != null && BuildingPanel.Instance != null, 300),
            "the country map or its dialogs did not come up");
        return this;
    }

    public Country Country => Sample.ItemManager!.GetSelected<Country>()!;

    public CountryMap Map => CountryMap.Instance!;

    /// <summary>Half a second of play per frame from now on (1 = real time).</summary>
    public void Fast(float scale = 30) => Time.timeScale = scale;

    /// <summary>Runs frames, each ending once its production step is done.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            SpinWait.SpinUntil(() => CountryProcesser.Instance?.productionTask?.isRunning != true, 20_000);
        }
    }

    /// <summary>Plays for that many seconds of game time.</summary>
    public void PlaySeconds(float seconds) => Frames((int)MathF.Ceiling(seconds * Time.TargetFrameRate / Math.Max(Time.timeScale, 1e-3f)));

    public IEnumerable<Deed> Plots => Country.Areas.SelectMany(a => a.Deeds);

    public int BuiltPlots => Plots.Count(d => d.IsConstructed);

    /// <summary>A press and release at the centre of the object's rectangle on screen; fails when a player could not press it.</summary>
    public void Tap(Component target)
    {
        Host.Tap(target);
        Host.Step();
    }

    /// <summary>
    /// Builds the first open empty plot through its button and the build dialog's first factory, closes the
    /// announcements, and gives the country <paramref name="money"/> for what follows; the level-up step is one level.
    /// </summary>
    public DeedButton BuildFirstFreePlot(long money)
    {
        Country.selectUplevel = 1;
        DeedButton plot = Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel.Instance!.GetFactoryBarByIndex(0)!.MoneyBuildOnClick();
        Assert.True(Host.StepUntil(() => plot.CurrentView == DeedButton.View.Built, 600), "the construction did not end");
        CloseAnnouncements();
        lock (Country.EconomyLock)
        {
            Country.Money!.Add(new BigInteger(money));
            Country.Money.UpdatePlayerPrefs();
        }
        Frames(2);
        return plot;
    }

    /// <summary>Closes the announcement that pops up when a building opens a recipe, as the player would.</summary>
    public void CloseAnnouncements()
    {
        if (UnlockNewRecipePanel.Instance is { IsDisplaying: true } panel)
        {
            panel.Close();
            Host.Step();
        }
    }

    /// <summary>Quits as the player closing the window would: every save reaches the disk.</summary>
    public void Quit()
    {
        Time.timeScale = 1;
        Host.Quit();
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        Errors.Dispose();
        Host.Dispose();
        GameContext.Reset();
    }
}

/// <summary>
/// A simple player of the country screen: every turn it opens the next area it can afford, then the next plot,
/// builds the newest factory it can afford on every empty plot, and spends what is left on level-ups and star
/// raises, cheapest first, always through the buttons and dialogs a player would use.
/// </summary>
internal sealed class ScriptedPlayer(CountryPlay play)
{
    /// <summary>Seconds of play at which the number of built plots first reached each count.</summary>
    public readonly SortedDictionary<int, float> BuiltAt = new();

    public float Clock { get; private set; }

    /// <summary>Star raises made through the star-up dialog.</summary>
    public int StarRaises;

    /// <summary>Seconds of play at the first star raise (0 before it).</summary>
    public float FirstStarAt;

    private static BigInteger NextPrice(Building b) => b.IsCanUpStar ? b.GetNextUpStarCost() : b.GetLevelUpCost(b.level, b.level + 1);

    /// <summary>Called after every turn (a long play reads the screen there).</summary>
    public Action? AfterTurn;

    public void Play(float seconds, float turnSeconds = 5)
    {
        int framesPerTurn = Math.Max(1, (int)MathF.Round(turnSeconds * Time.TargetFrameRate / Time.timeScale));
        float end = Clock + seconds;
        while (Clock < end)
        {
            play.Frames(framesPerTurn);
            Clock += framesPerTurn * Time.timeScale / Time.TargetFrameRate;
            AfterTurn?.Invoke();
            Turn();
            int built = play.BuiltPlots;
            BuiltAt.TryAdd(built, Clock);
        }
    }

    private Money Money => play.Country.Money!;

    private bool Affords(BigInteger price) => Money.Value >= price;

    private void Turn()
    {
        play.CloseAnnouncements();
        CountryMap map = play.Map;
        foreach (AreaButton area in map.areaButtons.Values)
        {
            if (area.isReadyToUnlock && Affords(area.unlockMoneyValue))
            {
                area.OnClick();
                UnlockAreaPanel.Instance!.OnClickMoneyUnlock();
                play.Frames(1);
            }
        }
        foreach (DeedButton plot in map.deedButtons.ToList())
        {
            Deed deed = plot.deed!;
            if (!deed.IsUnlocked)
            {
                if (Affords(deed.unlockValue.value))
                {
                    LookAt(plot);
                    plot.OnClick();
                    UnlockDeedPanel.Instance!.OnClickMoneyUnlock();
                    play.Frames(1);
                }
            }
            else if (!deed.IsConstructed && BuildAminItem.Instance is not { IsIdle: false })
            {
                LookAt(plot);
                plot.OnClick();
                BuildNewestAffordable();
            }
        }
        // then the cheapest level-up or star raise first, as long as the money lasts
        var built = map.deedButtons.Where(p => p.deed!.IsConstructed && p.upLevelButton != null && !p.deed.building.IsReachLevelMax).ToList();
        foreach (DeedButton plot in built.OrderBy(p => NextPrice(p.deed!.building)))
        {
            Building b = plot.deed!.building;
            if (!Affords(NextPrice(b)))
                break;
            LookAt(plot);
            plot.upLevelButton!.OnClick();
            if (UpStarPanel.Instance is { IsDisplaying: true } stars)
            {
                stars.OnClickUpStar();
                if (StarRaises++ == 0)
                    FirstStarAt = Clock;
            }
        }
        play.Frames(1);
    }

    /// <summary>Scrolls the map onto the plot, as a player must before tapping it (culled buttons come back).</summary>
    private void LookAt(DeedButton plot)
    {
        if (plot.isActiveAndEnabled)
            return;
        play.Map.MoveToDeedButton(plot);
        play.Frames(1);
    }

    private void BuildNewestAffordable()
    {
        BuildPanel panel = BuildPanel.Instance!;
        if (!panel.IsDisplaying)
            return;
        for (int i = play.Country.Factories.Count - 1; i >= 0; i--)
        {
            FactoryBar? row = panel.GetFactoryBarByIndex(i);
            if (row?.factory is { IsUnlocked: true } f && Affords(f.unlockValue.value))
            {
                row.MoneyBuildOnClick();
                play.Frames(1);
                return;
            }
        }
        panel.Close();
    }
}
