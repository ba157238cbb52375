/*
 * Checks ModuleFlying, which shows the icon of a newly unlocked module, waits for a tap or for
 * five seconds, flies it to the module's button and then turns to the next one in line. The
 * constructor sets up landing points, builds the flyer and adds a listener that records each
 * ModuleFlyingMessage with its frame. The tests queue unlocks with Unlock, step the host and
 * compare the records and the flyer's state. Times are worked out at 60 frames a second, counted
 * from the end of the constructor.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.ui;
using Veltaro.UI.Components;

namespace Veltaro.Tests.hud;

/// <summary>The module flight's timeline: shown, waiting, flying to its button, landed, and the next in line.</summary>
public sealed class ModuleFlyingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ModuleFlying _flying;
    private readonly List<string> _messages = new();
    private readonly Dictionary<GameModule, Transform> _targets = new();

    public ModuleFlyingTests()
    {
        GameContext.Reset();
        var go = new GameObject("GameManager");
        go.AddComponent<GameManager>();
        go.AddComponent<MultiThreadManager>();
        Canvas canvas = WidgetFixture.Canvas();
        // Only Warehouse and Order get a landing point; the test with Science relies on that
        // module having none.
        foreach ((GameModule m, float x) in new[] { (GameModule.Warehouse, 100f), (GameModule.Order, 300f) })
        {
            RectTransform b = WidgetFixture.Box(canvas.gameObject, m + "Button", new Vector2(x, 80), new Vector2(90, 90));
            b.gameObject.AddComponent<ModuleFlyTarget>().module = m;
            _targets[m] = b;
        }
        _flying = ModuleFlying.Build(null);
        GameManager.SafeAddListener<ModuleFlyingMessage>(m =>
        {
            // An entry reads like "Warehouse Start@300". Kinds uses the part before the '@', and
            // the queue test parses the frame after it.
            _messages.Add(m.ToString() + "@" + Frame);
            return false;
        });
        _host.Step();
        // Taken after the first step, so frame 0 is the moment a test begins and the set-up does
        // not count towards its times.
        _start = Time.frameCount;
    }

    private readonly long _start;

    private long Frame => Time.frameCount - _start;

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// The messages are only queued here and delivered at a later step, so several modules in one
    /// call arrive together, in the order given.
    /// </summary>
    private void Unlock(params GameModule[] modules)
    {
        foreach (GameModule m in modules)
            GameManager.SafeQueueMessage(new ModuleUnlockedMessage(m));
    }

    /// <summary>
    /// Evaluated anew each time it is read, so it also covers messages that came in after an
    /// earlier check.
    /// </summary>
    private IEnumerable<string> Kinds => _messages.Select(s => s[..s.IndexOf('@')]);

    [Fact]
    public void AnUntappedIcon_FliesByItselfAfterFiveSeconds_AndLandsShrunkOnItsButton()
    {
        Unlock(GameModule.Warehouse);
        _host.Step(2);
        Assert.True(_flying.isWaiting);
        Transform icon = _flying.flyingImage!.transform;
        Assert.Equal(Vector3.One, icon.localScale);

        // Stops just short of the five seconds; the 0.4 s that follow carry the total to about 5.2
        // s, past the point where the icon leaves by itself.
        _host.StepSeconds(4.8f);
        Assert.True(_flying.isWaiting);
        Assert.Empty(_messages);
        _host.StepSeconds(0.4f);
        Assert.False(_flying.isWaiting);
        Assert.Equal(["Warehouse Start"], Kinds);

        // it lands 1.5 s later at 0.4 of its size, on the button
        Assert.True(_host.StepUntil(() => _messages.Count == 2, 120));
        Assert.Equal(["Warehouse Start", "Warehouse End"], Kinds);
        // Five seconds of waiting and 1.5 s of flight make about 6.5 s; the range leaves room for
        // a few frames.
        Assert.InRange(Frame / 60f, 6.4f, 6.65f);
        _host.Step(1);
        Assert.Equal(ModuleFlying.targetScale.X, icon.localScale.X, 3);
        Assert.Equal(_targets[GameModule.Warehouse].position.X, icon.position.X, 1);
        Assert.True(_flying.isFlying); // the 0.2 s on the button
        _host.StepSeconds(0.25f);
        Assert.False(_flying.isFlying);
        Assert.False(_flying.flyingImage.gameObject.activeSelf);
    }

    [Fact]
    public void ATap_StartsTheFlightAtOnce()
    {
        Unlock(GameModule.Warehouse);
        _host.Step(2);
        _host.Tap(_flying.flyingImage!);
        _host.Step(2);
        Assert.Equal(["Warehouse Start"], Kinds);
        // A little more than the 1.5 s flight, so the landing has been announced by now.
        _host.StepSeconds(1.6f);
        Assert.Equal(["Warehouse Start", "Warehouse End"], Kinds);
        _host.StepSeconds(5f); // the five seconds' wait was cancelled: nothing starts again
        Assert.Equal(2, _messages.Count);
    }

    [Fact]
    public void TwoUnlocksInOneFrame_TheSecondShowsAfterTheFirstLanded()
    {
        Unlock(GameModule.Warehouse, GameModule.Order);
        _host.Step(2);
        Assert.Equal(GameModule.Warehouse, _flying.currentModule);
        Assert.Equal([GameModule.Order], _flying.pooled);
        // Close sends the shown icon on its way without the five seconds' wait, just as a tap
        // does.
        _flying.Close();
        // The flight takes about 90 frames and the rest on the button about 12, so 200 frames are
        // enough.
        Assert.True(_host.StepUntil(() => _flying.currentModule == GameModule.Order, 200));
        long shownAt = Frame;
        string landed = _messages.Single(m => m.StartsWith("Warehouse End", StringComparison.Ordinal));
        long landedAt = long.Parse(landed[(landed.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        // The icon rests 0.2 s on its button, about 12 frames, before the next one shows; the
        // range allows for whole frames.
        Assert.InRange((shownAt - landedAt) / 60f, 0.15f, 0.3f);
        Assert.True(_flying.isWaiting);
    }

    [Fact]
    public void Props_SendsOnlyTheLanding_AndTheLeaderPrizeOnlyTheStart()
    {
        // Neither of these modules shows an icon: both are announced within three steps, with no
        // tap, wait or flight.
        Unlock(GameModule.Props, GameModule.LeaderPrize);
        _host.Step(3);
        Assert.Equal(["Props End", "LeaderPrize Start"], Kinds);
        Assert.False(_flying.isFlying);
    }

    [Fact]
    public void AModuleWithoutLandingPoint_IsAnnouncedWhole_AndTheQueueGoesOn()
    {
        Unlock(GameModule.Science, GameModule.Warehouse);
        _host.Step(2);
        // The icon is still shown and waits although there is nowhere to land. Only after Close
        // are start and landing sent together, and the next module is shown without a flight in
        // between.
        Assert.Equal(GameModule.Science, _flying.currentModule);
        _flying.Close();
        _host.Step(2);
        Assert.Equal(["Science Start", "Science End"], Kinds);
        Assert.True(_flying.isWaiting);
        Assert.Equal(GameModule.Warehouse, _flying.currentModule);
    }

    [Fact]
    public void AModuleWithoutIcon_IsAnnouncedWithoutShowing()
    {
        // The sprites are indexed by the module's number. With none to show, both messages go out
        // without waiting for Close.
        _flying.moduleSprites[(int)GameModule.Order] = null;
        Unlock(GameModule.Order);
        _host.Step(3);
        Assert.Equal(["Order Start", "Order End"], Kinds);
        Assert.False(_flying.isFlying);
    }

    [Fact]
    public void AnUnlockWhileTheRecipeAnnouncementIsShown_WaitsUntilItCloses()
    {
        var dialog = new FakeDialog { IsDisplaying = true };
        // The dialog is supplied through a function, so the flyer can be given this fake in place
        // of a real announcement.
        _flying.blockingDialog = () => dialog;
        Unlock(GameModule.Warehouse);
        // The unlock is held back, not lost: it shows within two steps once the dialog is gone.
        _host.Step(10);
        Assert.False(_flying.isFlying);
        dialog.IsDisplaying = false;
        _host.Step(2);
        Assert.True(_flying.isWaiting);

        // a queued icon whose turn comes while the announcement is up closes it
        Unlock(GameModule.Order);
        _host.Step(2);
        dialog.IsDisplaying = true;
        Assert.Equal([GameModule.Order], _flying.pooled);
        // The rule differs by case: a fresh unlock waits for the announcement, but an icon already
        // in line asks it to close when its turn comes. The counter below shows that it is asked
        // just once.
        _flying.Close();
        Assert.True(_host.StepUntil(() => _flying.currentModule == GameModule.Order, 200));
        Assert.False(dialog.IsDisplaying);
        Assert.Equal(1, dialog.Closed);
    }

    private sealed class FakeDialog : IGameDialog
    {
        public GameObject gameObject { get; } = new("FakeDialog");
        public bool IsDisplaying { get; set; }
        public bool HasCloseAction => true;
        public int DrawOrder => 0;
        public int Closed;

        /// <summary>
        /// Goes off display at once and counts the call, so a test can tell a requested close from
        /// setting IsDisplaying by hand.
        /// </summary>
        public void RequestClose()
        {
            Closed++;
            IsDisplaying = false;
        }
    }
}
