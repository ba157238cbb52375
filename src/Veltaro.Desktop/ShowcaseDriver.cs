using System.Collections;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;
using Veltaro.Sciences.Components;

namespace Veltaro.Desktop;

internal sealed class ShowcaseDriver : Component
{
    /// <summary>What to show at the end: one of <see cref="Showcase.Names"/> (the map when unknown).</summary>
    public string show = "map";

    /// <summary>Seconds of play per real second while the session waits for money.</summary>
    public float fastScale = 120f;

    /// <summary>Frames to wait for the game, or for money, before giving up (and quitting all the same).</summary>
    public int maxWaitFrames = 60 * 90;

    /// <summary>Frames the final view is given to settle before the last frame.</summary>
    public int settleFrames = 150;

    /// <summary>Plots to build after the free one (the next ones along the map), and the factory each gets.</summary>
    private static readonly int[] FactoryIndexes = [0, 1, 0, 1];

    /// <summary>Level-up presses per plot, first plot first: the plots end at different levels.</summary>
    private static readonly int[] LevelPresses = [6, 3, 1, 0, 0];

    protected override void Start() => StartCoroutine(Run());

    private static bool Ready() =>
        Game.isLoaded && SceneManager.ActiveSceneName == GameScenes.Country
        && CountryMap.Instance is { isInitialized: true } && BuildPanel.Instance != null
        && UnlockDeedPanel.Instance != null && BuildingPanel.Instance != null;

    private static Country? Country => Sample.ItemManager?.GetSelected<Country>();

    private IEnumerator Run()
    {
        for (int waited = 0; !Ready(); waited++)
        {
            if (waited >= maxWaitFrames)
            {
                Log.Error("The showcase gave up waiting for the country scene: " + (Game.BootError ?? "start-up did not finish"));
                Application.Quit();
                yield break;
            }
            yield return null;
        }
        for (int i = 0; i < 10; i++)
            yield return null;
        if (show == "news")
        {
            // a new game's first news, as the player sees it on arrival
            for (int waited = 0; Veltaro.News.NotificationPanel.Instance is not { IsDisplaying: true } && waited < 600; waited++)
                yield return null;
            yield return Settle();
            Application.Quit();
            yield break;
        }
        // the other screens are shown without the news popping up over them
        Veltaro.News.NotificationPanel.Instance?.Close();
        Veltaro.News.NewsHooks.muted = true;
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = true;
        if (show is "guide" or "guidelevel")
        {
            yield return ShowGuide(show == "guide" ? BuildStep : LevelUpStep);
            yield break;
        }
        if (WorldShowcase.Handles(show))
        {
            yield return WorldShowcase.Run(show, settleFrames);
            yield break;
        }

        var built = new List<Deed>();
        Country? country = Country;
        List<Deed> plots = country?.Areas.Where(a => a.IsUnlocked).SelectMany(a => a.Deeds).ToList() ?? [];
        for (int i = 0; i < plots.Count && built.Count <= FactoryIndexes.Length; i++)
        {
            Deed deed = plots[i];
            DeedButton? button = CountryMap.Instance?.GetDeedButton(deed.sid);
            if (button == null)
                continue;
            if (!deed.IsUnlocked)
            {
                BigInteger price = deed.unlockValue.value;
                yield return WaitForMoney(price);
                button.OnClick();
                yield return null;
                UnlockDeedPanel.Instance?.OnClickMoneyUnlock();
                yield return Frames(5);
                CloseDialogs();
                if (!deed.IsUnlocked)
                {
                    Log.Error("The showcase could not unlock plot " + deed.sid);
                    break;
                }
            }
            if (!deed.IsConstructed && show == "build" && built.Count == 2)
            {
                // the build dialog of the third plot, with two factories open
                yield return WaitForMoney(Bar(1)?.factory?.unlockValue.value ?? new BigInteger(0));
                button.OnClick();
                yield return Settle();
                Application.Quit();
                yield break;
            }
            if (!deed.IsConstructed)
            {
                int index = FactoryIndexes[Math.Min(built.Count, FactoryIndexes.Length - 1)];
                // a look at the build dialog for the price, then back once the money is there
                button.OnClick();
                yield return null;
                FactoryBar? bar = Bar(index);
                if (bar?.factory != null && Country?.Money is { } money && money.Value < bar.factory.unlockValue.value)
                {
                    BigInteger price = bar.factory.unlockValue.value;
                    CloseDialogs();
                    yield return WaitForMoney(price);
                    button.OnClick();
                    yield return null;
                    bar = Bar(index);
                }
                bar?.MoneyBuildOnClick();
                yield return Frames(60); // the construction plays
                CloseDialogs();
                if (!deed.IsConstructed)
                {
                    Log.Error("The showcase could not build on plot " + deed.sid);
                    break;
                }
            }
            built.Add(deed);
            Time.timeScale = fastScale;
            yield return Frames(120);
            Time.timeScale = 1;
        }

        // level the plots up, the first one most
        for (int i = 0; i < built.Count && i < LevelPresses.Length; i++)
        {
            UpLevelButton? up = CountryMap.Instance?.GetDeedButton(built[i].sid)?.upLevelButton;
            for (int p = 0; p < LevelPresses[i] && up != null; p++)
            {
                CloseDialogs();
                up.OnClick();
                yield return Frames(8);
            }
        }
        Time.timeScale = 1;
        yield return Frames(20);
        CloseDialogs();

        // the feature's own screen, played on the plots built so far
        if (Showcase.Feature(show) is { } feature && country != null)
            yield return feature.Play(new ShowcaseStage(country, built, CloseDialogs));
        yield return Settle();
        Application.Quit();
    }

    /// <summary>The build dialog's row of that index when its factory is open to build, else its first row.</summary>
    private static FactoryBar? Bar(int index)
    {
        BuildPanel? panel = BuildPanel.Instance;
        FactoryBar? bar = panel?.GetFactoryBarByIndex(index);
        return bar?.factory is { IsUnlocked: true } ? bar : panel?.GetFactoryBarByIndex(0);
    }

    /// <summary>Runs the game fast until the country holds <paramref name="price"/>, or gives up after a while.</summary>
    private IEnumerator WaitForMoney(BigInteger price)
    {
        Money? money = Country?.Money;
        if (money == null)
            yield break;
        Time.timeScale = fastScale;
        for (int waited = 0; money.Value < price && waited < maxWaitFrames; waited++)
        {
            CloseDialogs();
            yield return null;
        }
        Time.timeScale = 1;
        if (money.Value < price)
            Log.Error("The showcase gave up waiting for " + price + " " + money.Name);
    }

    /// <summary>Real time the final view is given after the last module flight: the module's button grows in over
    /// one real second, however quick the frames are.</summary>
    public double settleSeconds = 1.5;

    /// <summary>
    /// Lets the final view settle: <see cref="settleFrames"/> frames, then until no module icon is in flight (or
    /// waiting to fly), then at least <see cref="settleSeconds"/> of real time.
    /// </summary>
    private IEnumerator Settle()
    {
        yield return Frames(settleFrames);
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < maxWaitFrames; waited++)
        {
            if (ModuleFlying.Instance.isWaiting)
                ModuleFlying.Instance.Close();
            yield return null;
        }
        double start = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - start < settleSeconds)
            yield return null;
    }

    /// <summary>Waits <paramref name="n"/> frames.</summary>
    internal static IEnumerator Frames(int n) => ShowcaseStage.Frames(n);

    /// <summary>The first guide's steps the guide showcases stop at: the build button, and the farm's level-up button.</summary>
    private const int BuildStep = 2;
    private const int LevelUpStep = 5;

    /// <summary>
    /// The first-run guide on a new game, pressed on as the hand asks (the overlay, or the catcher over the target) up
    /// to step <paramref name="stopAt"/>, shown with its hand on its target, its frame and its message.
    /// </summary>
    private IEnumerator ShowGuide(int stopAt)
    {
        while (true)
        {
            for (int waited = 0; Veltaro.Guides.Components.GuidePanel.Instance is not { IsWaitingForPress: true }; waited++)
            {
                if (waited >= maxWaitFrames)
                {
                    Log.Error("The showcase gave up waiting for the guide");
                    Application.Quit();
                    yield break;
                }
                yield return null;
            }
            Veltaro.Guides.Components.GuidePanel panel = Veltaro.Guides.Components.GuidePanel.Instance;
            GuideNode step = panel.currentNode!;
            if (step.Id >= stopAt)
                break;
            if (step.clicker)
                panel.OnPointerClick();
            else
                panel.OnBackgroundClick();
            yield return null;
        }
        yield return Settle();
        Application.Quit();
    }

    /// <summary>Closes the announcements and dialogs the session opened, as the player would.</summary>
    private static void CloseDialogs()
    {
        if (UnlockNewRecipePanel.Instance is { IsDisplaying: true } recipe)
            recipe.Close();
        if (UnlockDeedPanel.Instance is { IsDisplaying: true } unlock)
            unlock.Close();
        if (BuildPanel.Instance is { IsDisplaying: true } build)
            build.Close();
        // a level-up press at a star raise opens the star dialog; the session does not raise stars
        if (UpStarPanel.Instance is { IsDisplaying: true } star)
            star.Close();
    }
}
