using System.Globalization;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Hints.Components;
using Veltaro.Offline.Components;
using Veltaro.UI.Components;
using Xunit.Abstractions;

namespace Veltaro.Tests.play;

/// <summary>
/// A new player at the pace of a person who watches: after every action the player looks at the game for 10 to 40
/// seconds of real time, then aims at the next thing to press, always at something on the screen (a guide's target,
/// a dialog's button, a plot's lock, build or level-up button), and presses it by its place through the event
/// system. Everything of the shipped game runs: the guides, the idle guider, the news, the offline offer. A press
/// "lands" when the event system gives it to the element aimed at; the session counts the presses that did not.
/// The real time of the waits passes in quarter-second frames (a slow machine's), the presses in 1/60 s frames.
/// </summary>
internal sealed class PacedPlayer(CountryPlay play, int seed)
{
    public const float QuarterSecond = 0.25f;

    private readonly Random _rng = new(seed);

    /// <summary>Every press: what was aimed at, and where it landed when it did not reach it.</summary>
    public readonly List<string> Presses = new();
    public readonly List<string> Missed = new();

    /// <summary>How many times the idle guider was on screen when the player came to act, and its two answers.</summary>
    public int GuiderSeen;
    public int GuiderFollowed;

    /// <summary>Real seconds played.</summary>
    public float Clock { get; private set; }

    private HeadlessPlatform Platform => play.Host.Platform;

    private Money Money => play.Country.Money!;

    private bool Affords(BigInteger price) => Money.Value >= price;

    /// <summary>Looks at the game for that many real seconds (in quarter-second frames).</summary>
    public void Watch(float seconds)
    {
        Platform.FrameLength = QuarterSecond;
        int frames = (int)MathF.Ceiling(seconds / QuarterSecond);
        play.Frames(frames);
        Platform.FrameLength = HeadlessPlatform.FrameSeconds;
        Clock += frames * QuarterSecond;
    }

    /// <summary>The place the idle guider's "show me" ringed: the player's next press.</summary>
    private GameObject? _ringed;

    /// <summary>
    /// Presses at the middle of <paramref name="target"/> as a finger would; false (and noted) when the press went
    /// elsewhere. A target the idle guider's card lies over is not pressed through the card: the player closes the
    /// card with its cross first, as anyone who sees it would.
    /// </summary>
    public bool Press(GameObject target, string what)
    {
        if (ProductGuiderPanel.Instance is { IsDisplaying: true } guider && !Within(target, guider.gameObject)
            && TestHost.ScreenRect(play.Host.Get("ProductGuiderPanel/Canvas/Panel")).Contains(TestHost.ScreenRect(target).Center))
            Tap(guider.closeButton!.gameObject, "the idle guider's cross, to see what is under it");
        return Tap(target, what);
    }

    private bool Tap(GameObject target, string what)
    {
        RectF r = TestHost.ScreenRect(target);
        Vector2 at = r.Center;
        play.Host.PointerDown(at);
        GameObject? pressed = EventSystem.current?.pointer.rawPointerPress;
        play.Host.PointerUp(at);
        play.Frames(2);
        Clock += 4 * HeadlessPlatform.FrameSeconds;
        string line = Seconds() + " " + what;
        Presses.Add(line);
        if (pressed != null && (Within(pressed, target) || Within(target, pressed)))
            return true;
        Missed.Add(line + ": aimed at " + target.Path + ", landed on " + (pressed?.Path ?? "nothing"));
        return false;
    }

    private string Seconds() => Clock.ToString("0", CultureInfo.InvariantCulture) + " s";

    private static bool Within(GameObject go, GameObject root)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }

    private static bool Shown(Component? c) => c != null && c.IsAlive && c.gameObject.activeInHierarchy
                                                && TestHost.ScreenRect(c.gameObject) is { Width: > 0, Height: > 0 };

    /// <summary>Plays for <paramref name="seconds"/> of real time: act, watch 10 to 40 s, again.</summary>
    public void Play(float seconds)
    {
        float end = Clock + seconds;
        while (Clock < end)
        {
            Act();
            Watch(10 + (float)_rng.NextDouble() * 30);
        }
    }

    /// <summary>One action, the first that applies: a guide's step, a dialog in the way, the idle guider, the map.</summary>
    private void Act()
    {
        for (int guard = 0; guard < 8; guard++)
        {
            if (GuidePanel.Instance is { IsDisplaying: true } guide)
            {
                if (!guide.IsWaitingForPress)
                {
                    Watch(1); // the guide is on its way to its next step
                    continue;
                }
                FollowGuide(guide);
                return;
            }
            if (OfflineRewardsPanel.Instance is { IsDisplaying: true } offline)
            {
                Watch(offline.cooldownSeconds + 0.5f);
                Press(play.Host.Get(OfflineRewardPlayTests.Collect), "the offline offer's collect button");
                return;
            }
            if (ProductGuiderPanel.Instance is { IsDisplaying: true } guider)
            {
                GuiderSeen++;
                if (_rng.Next(2) == 0)
                {
                    // "show me": the ringed place is the next press
                    GuiderFollowed++;
                    Press(guider.goButton!.gameObject, "the idle guider's show-me button");
                    ProductStatusMessenger bar = play.Host.Get("HudCanvas/" + HintBarHud.Name).GetComponent<ProductStatusMessenger>()!;
                    _ringed = bar.ring?.targetTransform is { } ringed
                        ? (ringed.GetComponent<DeedButton>()?.button?.gameObject ?? ringed.GetComponentInChildren<Button>()?.gameObject)
                        : null;
                    return;
                }
                // the player does not read it and goes on with what he meant to do
            }
            if (_ringed != null && GuidePanel.Instance is not { IsDisplaying: true } && DialogStack.Topmost() is null or GameDialog<ProductGuiderPanel>)
            {
                GameObject ringedPlace = _ringed;
                _ringed = null;
                if (ringedPlace.IsAlive && Shown(ringedPlace.transform))
                {
                    Press(ringedPlace, "the ringed place");
                    return;
                }
            }
            if (DialogStack.Topmost() is GameDialog<ProductGuiderPanel>)
                break;
            if (DialogStack.Topmost() is { } dialog)
            {
                CloseOrUse(dialog);
                return;
            }
            break;
        }
        ActOnTheMap();
    }

    private void FollowGuide(GuidePanel guide)
    {
        GuideNode step = guide.currentNode!;
        if (step.target == "map_zoom")
        {
            // the zoom step asks for the wheel (or a pinch), not a press
            Veltaro.Tests.map.guide.GuidePlayTests.Press(play, step);
            return;
        }
        GameObject target = step.clicker && guide.nodeTarget != null
            ? play.Host.Get("GuidePanel/Canvas/Clicker")
            : play.Host.Get("GuidePanel/Canvas/Background");
        Press(target, "guide " + step.type + " step " + step.Id);
    }

    /// <summary>A dialog the player did not ask for, or one left open: its main button when it is a question, else its cross.</summary>
    private void CloseOrUse(IGameDialog dialog)
    {
        if (dialog is UpStarPanel stars && stars.unStarbutton is { } raise && Shown(raise) && raise.interactable)
        {
            Press(raise.gameObject, "the star raise");
            return;
        }
        // an unlock the ringed place opened: bought when the money covers it
        Button? money = dialog switch { UnlockDeedPanel d => d.moneyUnlockButton, UnlockAreaPanel a => a.moneyUnlockButton, _ => null };
        if (money is { } pay && Shown(pay) && pay.interactable)
        {
            Press(pay.gameObject, dialog.gameObject.name + "'s money button");
            return;
        }
        if (dialog is UnlockNewRecipePanel or Veltaro.News.NotificationPanel && dialog.gameObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.gameObject.name is "AwardButton" or "OkButton" && Shown(b)) is { } ok)
        {
            Press(ok.gameObject, dialog.gameObject.name + "'s button");
            return;
        }
        if (dialog.gameObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == DialogShell.CloseButtonName && Shown(b)) is { } cross)
        {
            Press(cross.gameObject, dialog.gameObject.name + "'s cross");
            return;
        }
        dialog.RequestClose();
        play.Frames(2);
    }

    /// <summary>What the simple player of <see cref="ScriptedPlayer"/> does, one press sequence a turn, aimed by place.</summary>
    private void ActOnTheMap()
    {
        CountryMap map = play.Map;
        foreach (AreaButton area in map.areaButtons.Values)
        {
            if (area.isReadyToUnlock && Affords(area.unlockMoneyValue) && area.GetComponentInChildren<Button>() is { } b)
            {
                LookAt(area.transform);
                if (Press(b.gameObject, "the area " + area.area!.sid) && UnlockAreaPanel.Instance is { IsDisplaying: true } panel)
                    Press(panel.moneyUnlockButton!.gameObject, "the area's money button");
                return;
            }
        }
        foreach (DeedButton plot in map.deedButtons)
        {
            Deed deed = plot.deed!;
            if (!deed.IsUnlocked && Affords(deed.unlockValue.value) && ProductStatusRules.GetCanUnlockDeed(play.Country) == deed)
            {
                LookAt(plot.transform);
                if (Press(plot.button!.gameObject, "the lock of plot " + deed.sid) && UnlockDeedPanel.Instance is { IsDisplaying: true } panel)
                    Press(panel.moneyUnlockButton!.gameObject, "the plot's money button");
                return;
            }
            if (deed.IsUnlocked && !deed.IsConstructed && BuildAminItem.Instance is not { IsIdle: false })
            {
                LookAt(plot.transform);
                if (!Press(plot.button!.gameObject, "the build button of plot " + deed.sid) || BuildPanel.Instance is not { IsDisplaying: true } build)
                    return;
                for (int i = play.Country.Factories.Count - 1; i >= 0; i--)
                {
                    // the newest affordable factory whose row is in sight in the list
                    if (build.GetFactoryBarByIndex(i) is { factory: { IsUnlocked: true } f } row && Affords(f.unlockValue.value)
                        && row.moneyBuildButton is { } go && Shown(go.transform) && InSight(build, go))
                    {
                        Press(go, "the build dialog's row " + i);
                        return;
                    }
                }
                return; // nothing affordable: the dialog is closed by its cross on the next turn
            }
        }
        DeedButton? cheapest = map.deedButtons
            .Where(p => p.deed!.IsConstructed && p.upLevelButton != null && !p.deed.building.IsReachLevelMax)
            .OrderBy(p => p.deed!.building.IsCanUpStar ? p.deed.building.GetNextUpStarCost() : p.deed.building.GetLevelUpCost(p.deed.building.level, p.deed.building.level + 1))
            .FirstOrDefault();
        if (cheapest == null)
            return;
        Building b2 = cheapest.deed!.building;
        BigInteger price = b2.IsCanUpStar ? b2.GetNextUpStarCost() : b2.GetLevelUpCost(b2.level, b2.level + 1);
        if (!Affords(price))
            return;
        LookAt(cheapest.transform);
        if (Shown(cheapest.upLevelButton))
            Press(cheapest.upLevelButton!.gameObject, "the level-up button of plot " + cheapest.deed.sid);
    }

    /// <summary>Scrolls the map onto a place, as a player drags it into view before pressing.</summary>
    private void LookAt(Transform place)
    {
        if (place.gameObject.activeInHierarchy && GuidePlacement(place))
            return;
        DeedButton? plot = place.GetComponent<DeedButton>();
        if (plot != null)
            play.Map.MoveToDeedButton(plot);
        else if (place.GetComponent<AreaButton>() is { } area)
            play.Map.MoveToAreaButton(area);
        play.Frames(30);
    }

    private static bool GuidePlacement(Transform t)
    {
        RectF r = TestHost.ScreenRect(t.gameObject);
        return r.Width > 0 && r.X >= 0 && r.Y >= 120 && r.XMax <= Input.screenWidth && r.YMax <= Input.screenHeight - 200;
    }

    /// <summary>The button lies inside the list's visible window.</summary>
    private static bool InSight(BuildPanel build, GameObject button)
    {
        ScrollRect? list = build.GetComponentInChildren<ScrollRect>();
        if (list?.viewport is not { } window)
            return true;
        RectF w = TestHost.ScreenRect(window.gameObject), b = TestHost.ScreenRect(button);
        return w.Contains(b.Center);
    }
}

/// <summary>Twenty minutes of a new player at a watcher's pace on the shipped game, counting every press that went astray.</summary>
[Slow]
public sealed class PacedPlayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-paced-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void TwentyMinutesOfPacedPlay_EveryPressReachesWhatItAimedAt()
    {
        using var play = new CountryPlay(_data, guides: true, seed: FirstHoursPlay.Seed);
        // the whole game: the idle guider and the news are on, as for a player
        ProductGuiderPanel.Suppressed = false;
        Veltaro.News.NewsHooks.muted = false;
        play.Start();
        EngineCore.DrawsFrames = false;
        var player = new PacedPlayer(play, FirstHoursPlay.Seed);
        player.Play(20 * 60);

        output.WriteLine(player.Presses.Count + " presses, " + play.BuiltPlots + " plots built, the guider seen " + player.GuiderSeen
                         + " times (followed " + player.GuiderFollowed + ")");
        foreach (string p in player.Presses)
            output.WriteLine(p);
        Assert.True(player.Presses.Count >= 30, "the session hardly played: " + player.Presses.Count + " presses");
        Assert.True(GuideNodeManager.IsMasterGuideFinished(), "the first guide did not end in twenty minutes");
        Assert.True(player.Missed.Count == 0, player.Missed.Count + " presses did not reach what they aimed at:\n" + string.Join("\n", player.Missed));
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
