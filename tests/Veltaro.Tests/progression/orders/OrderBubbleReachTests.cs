using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Orders.Components;
using Veltaro.Tests.Model.Orders;
using Veltaro.Tests.play;
using Veltaro.UI.Components;

namespace Veltaro.Tests.progression.orders;

/// <summary>
/// The order bubbles on the shipped country screen with the head-up layer's modules open: on each of their paths,
/// from start to end, a press on a bubble's picture reaches the bubble, never a head-up widget over it, unless a plot
/// lies over that part of it; it never lies under a plot's price or build pill, level-up button, name plate or level
/// badge; and a press aimed
/// at a plot's button that the bubble passes under reaches the plot.
/// </summary>
public sealed class OrderBubbleReachTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-bubblereach-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>What a press at that screen point reaches first (see-through graphics let it on).</summary>
    private static GameObject? TopAt(Vector2 at)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(at, hits);
        foreach (RaycastResult h in hits)
        {
            if (h.graphic is { passThrough: true })
                continue;
            return h.gameObject;
        }
        return null;
    }

    private static bool IsWithin(GameObject? g, GameObject root)
    {
        for (; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void APressOnTheBubble_ReachesIt_AndAPressOnAPlotUnderIt_ReachesThePlot_AllAlongItsPath(int path, bool crossesAPlot)
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        lock (play.Country.EconomyLock)
            play.Country.Money!.Add(new BigInteger(10_000));
        OrderPlayTests.Build(play, 0);
        OrderPlayTests.Build(play, 1); // the mill's recipe opens the orders
        // the modules of the side column and the bar, as a player has them by the thirteenth plot
        foreach (GameModule m in new[] { GameModule.Warehouse, GameModule.TimedFreePrize, GameModule.LeaderManagement, GameModule.ProductLine,
                     GameModule.BountyTask, GameModule.IndustryBuff, GameModule.Achievements })
            Player.SetModuleUnlocked(m);
        Assert.True(play.Host.StepUntil(() => Player.IsModuleUnlocked(GameModule.Order) && ModuleFlying.Instance?.isFlying != true, 60 * 60),
            "the modules did not come in");
        play.Frames(60);
        play.CloseAnnouncements();

        // the next bubble, on the path of the case
        CustomOrderManager.Instance.Random = new QueuedRandom(15, 1);
        CustomOrderItemBar.random = new QueuedRandom(path);
        CustomOrderCreater creater = EngineCore.FindFirst<CustomOrderCreater>()!;
        CustomOrderItemBar? earlier = creater.lastBubble;
        if (earlier != null)
            EngineCore.Destroy(earlier.gameObject);
        creater.nextCreatedAt = Time.realtimeSinceStartup;
        Assert.True(play.Host.StepUntil(() => creater.lastBubble != null && creater.lastBubble != earlier, 60 * 250), "no bubble came");
        CustomOrderItemBar bubble = creater.lastBubble!;
        play.Host.Step(2);
        Assert.Equal("Fly_" + path, bubble.path);

        // the pointer off the map: a bubble that drifts under the pointer holds still there
        play.Host.MovePointer(new Vector2(-100, -100));
        GameObject plots = play.Map.deedContainer!.gameObject, markers = play.Map.areaContainer!.gameObject;
        var covered = new List<string>();
        var stolen = new List<string>();
        var underLabel = new List<string>();
        int samples = 0, onBubble = 0, underPlot = 0, aimed = 0;
        // a sample every quarter second of the drift, over the bubble's centre and eight points of its rim
        for (int frame = 0; frame < 60 * 30 && bubble.gameObject.IsAlive; frame += 15)
        {
            play.Host.Step(15);
            if (!bubble.gameObject.IsAlive)
                break;
            RectF r = TestHost.ScreenRect(bubble.gameObject);
            samples++;
            for (int k = -1; k < 8; k++)
            {
                Vector2 at = k < 0 ? r.Center
                    : r.Center + 0.4f * new Vector2(r.Width * MathF.Cos(k * MathF.PI / 4), r.Height * MathF.Sin(k * MathF.PI / 4));
                GameObject? top = TopAt(at);
                if (IsWithin(top, bubble.gameObject))
                    onBubble++;
                else if (IsWithin(top, plots) || IsWithin(top, markers))
                    underPlot++; // a plot or a marker drawn over that part of the bubble
                else
                    covered.Add(frame / 60f + " s at " + at + ": " + (top?.Path ?? "nothing"));
            }
            // a plot's price or build pill, its level-up button and its labels never lie over the bubble
            foreach (GameObject label in plots.GetComponentsInChildren<RectTransform>().Select(t => t.gameObject)
                         .Where(g => g.activeInHierarchy && g.name is "PricePill" or "BuildPill" or "UpLevelButton" or "NamePlate" or "LevelBadge"))
            {
                RectF both = TestHost.ScreenRect(label).Intersect(r);
                if (both.Width > 0.5f && both.Height > 0.5f)
                    underLabel.Add(frame / 60f + " s under " + label.Path + " by " + both.Width + "x" + both.Height);
            }
            // the buttons of the plots and markers the bubble passes over: a press where both lie is the button's
            foreach (Button b in plots.GetComponentsInChildren<Button>().Concat(markers.GetComponentsInChildren<Button>()))
            {
                if (!b.gameObject.activeInHierarchy || !b.interactable)
                    continue;
                RectF both = TestHost.ScreenRect(b.gameObject).Intersect(r);
                if (both.Width < 4 || both.Height < 4)
                    continue;
                GameObject? top = TopAt(both.Center);
                aimed++;
                if (IsWithin(top, bubble.gameObject))
                    stolen.Add(frame / 60f + " s at " + both.Center + ": " + b.gameObject.Path);
            }
        }
        Assert.True(samples > 60, "the bubble went after " + samples + " samples");
        Assert.True(onBubble > samples * 3, "the bubble was hardly ever in sight: " + onBubble + " of " + samples * 9 + " presses reached it");
        Assert.True(covered.Count == 0, covered.Count + " presses missed the bubble, e.g. " + string.Join("; ", covered.Take(6)));
        Assert.True(underLabel.Count == 0, underLabel.Count + " times the bubble lay under a plot's pill or level-up button, e.g. " + string.Join("; ", underLabel.Take(6)));
        // the upper path, clear of the pills, passes under no plot's button at all
        if (crossesAPlot)
            Assert.True(aimed > 0, "the bubble never passed over a plot's button");
        Assert.True(stolen.Count == 0, stolen.Count + " presses aimed at a plot took the bubble, e.g. " + string.Join("; ", stolen.Take(6)));
        Assert.Empty(play.Errors.Errors);
    }
}
