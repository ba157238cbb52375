/*
 * Runs short guides written as inline samples against the real overlay and checks which press
 * completes a step, what it runs and where the hand and frame sit. A test creates its target
 * buttons, loads its samples with Guide, shows a guide and then clicks by object path or lets time
 * pass. The overlay needs frames to open each step, so tests wait for IsWaitingForPress before
 * pressing. Outcomes are read from the press counter, the current step, the stored progress and
 * the captured log.
 */
using System.Numerics;
using System.Text;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.map.guide;

/// <summary>The overlay on a small scene of its own: presses, hooks, pauses, the time-outs and the widgets' places.</summary>
public sealed class GuidePanelTests : IDisposable
{
    /// <summary>
    /// Object paths the host clicks by. The catcher is the overlay's area over a step's target, the
    /// background the rest of it; a rename in the template breaks these tests.
    /// </summary>
    private const string Catcher = "GuidePanel/Canvas/Clicker";
    private const string Background = "GuidePanel/Canvas/Background";

    private readonly TestHost _host;
    private readonly LogCapture _log;
    private readonly GuidePanel _panel;
    private readonly Canvas _screen;
    /// <summary>
    /// Raised by the targets' own click handlers, so it tells whether a press reached the game and
    /// not just the overlay.
    /// </summary>
    private int _pressed;

    public GuidePanelTests()
    {
        // The reset comes first, then the host and the game manager, so the overlay is built into
        // a running scene. The log capture starts before the overlay is built and so records its
        // warnings too.
        GameContext.Reset();
        _host = new TestHost();
        new GameObject("gm").AddComponent<GameManager>();
        _log = new LogCapture();
        _screen = UiKit.Canvas("Screen", null, 0);
        _panel = GuideTemplates.Build();
        _host.Step();
    }

    public void Dispose()
    {
        // Taken down in reverse: the capture ends first, then the host with its objects, and last
        // the shared context.
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// Wraps the samples in the root element, loads them and makes them the current guides. It has
    /// to run before Show, which reads its steps from there.
    /// </summary>
    private static void Guide(string samples)
    {
        var r = new GuideRegistry { xml = new TextAsset("Guides.txt", Encoding.UTF8.GetBytes("<guides>" + samples + "</guides>")) };
        r.Load();
        Game.guides = r;
    }

    /// <summary>A button on the screen with a hook "btn_go" that counts its presses.</summary>
    private Button Target(string identifier = "btn", Vector2? at = null)
    {
        Button b = UiKit.PrimaryButton(_screen.gameObject, identifier + "Button", "Go");
        b.Rect().anchoredPosition = at ?? new Vector2(0, 200);
        b.onClick.AddListener(() => _pressed++);
        // The hook's key joins the two parts with an underscore: "btn" and "go" give "btn_go", the
        // name the samples use as target.
        GuideNodeEvent.On(b.gameObject, identifier, "go", b);
        return b;
    }

    /// <summary>
    /// Starts a guide and waits up to 120 frames for its first step. A guide that closes at once
    /// also passes here, so tests check the step afterwards.
    /// </summary>
    private void StartGuide(int type = 3)
    {
        _panel.Show(type, false, false);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress || !_panel.IsDisplaying, 120));
    }

    /// <summary>
    /// Null once the overlay is closed, so comparing with a step's id also proves that the guide is
    /// still on screen.
    /// </summary>
    private int? Current => _panel.IsDisplaying ? _panel.currentNode?.Id : null;

    [Fact]
    public void AClickerStep_IgnoresTheBackground_AndThePressOnItsCatcherRunsTheTarget()
    {
        Target();
        Guide("""<sample id="1" type="3" target="btn_go" clicker="1" finger="3" shape="2"/><sample id="2" type="3"/>""");
        StartGuide();
        Assert.True(_host.Get(Background).activeInHierarchy);
        Assert.True(_host.Get(Background).GetComponent<Image>()!.isActiveAndEnabled);
        // The background is active and covers the screen, yet it must not complete this step,
        // because the step has a catcher.
        _host.ClickPath(Background);
        Assert.Equal(1, Current);
        // The button cannot be clicked directly while the overlay lies above it; the catcher has
        // to pass the press on.
        Assert.False(_host.CanClickPath("Screen/btnButton", out string why), "the target was not covered");
        Assert.Contains("covered", why);
        _host.ClickPath(Catcher);
        Assert.Equal(1, _pressed);
        // The press completes step 1, but step 2 needs some frames before it accepts a press.
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
    }

    [Fact]
    public void AClickerOnAListItem_PassesThePressToTheItem_WhoseOwnClickRuns()
    {
        RectTransform list = UiKit.Box(_screen.gameObject, "List", new Vector2(400, 300));
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlHeight = column.childControlWidth = false;
        for (int i = 0; i < 3; i++)
        {
            Button row = UiKit.SecondaryButton(list.gameObject, "bar_" + i, "Row " + i, new Vector2(300, 80));
            // A copy per turn: the lambda would otherwise share the loop variable and each row
            // would see its final value, 3.
            int index = i;
            // Weighted by row so that the total tells which one ran: row 1 adds 10 * (1 + 1) = 20.
            row.onClick.AddListener(() => _pressed += 10 * (index + 1));
        }
        GuideDynamicItemFinder.On(list.gameObject, "rows");
        // The target names the finder "rows" and the index 1. Indexes start at 0, so this is the
        // second row, bar_1.
        Guide("""<sample id="1" type="3" target="dynamic_index_rows_1" clicker="1" shape="2"/><sample id="2" type="3"/>""");
        StartGuide();
        Assert.Equal("bar_1", _panel.nodeTarget!.gameObject.name);
        _host.ClickPath(Catcher);
        Assert.Equal(20, _pressed);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AStepWithATargetButNoCatcher_CompletesOnTheBackground_RunningTheTargetOnlyWithOperate(bool operate, int presses)
    {
        Target();
        // The flag is written as "True" or "False", with a capital, so the sample's reader has to
        // accept that spelling. No clicker is set, which leaves the background to complete the
        // step.
        Guide($"""<sample id="1" type="3" target="btn_go" operate="{operate}" shape="1"/><sample id="2" type="3"/>""");
        StartGuide();
        _host.ClickPath(Background);
        Assert.Equal(presses, _pressed);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
    }

    [Fact]
    public void APressDuringTheFirstDelayOnClickSeconds_DoesNothing()
    {
        Guide("""<sample id="1" type="3" delayOnClick="1" viewMsg="x"/><sample id="2" type="3"/>""");
        _panel.Show(3, false, false);
        // Half of the one-second delay: the step is already current but must still refuse the
        // press.
        _host.StepSeconds(0.5f);
        _host.ClickPath(Background);
        Assert.Equal(1, Current);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 120));
        // The same press as before, now after the delay, completes the step.
        _host.ClickPath(Background);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
    }

    [Fact]
    public void TwoPressesInOneFrame_CompleteOneStep()
    {
        Guide("""<sample id="1" type="3"/><sample id="2" type="3"/><sample id="3" type="3"/>""");
        StartGuide();
        // The two handlers are called back to back with no frame between. The second must find the
        // overlay not ready, or step 2 would be passed unseen and Current would be 3.
        _panel.OnBackgroundClick();
        _panel.OnPointerClick();
        Assert.Equal(2, Current);
        // The stored progress names the step to resume at, and it too has moved by one.
        Assert.Equal(2, PreferencesFactory.GetInt(GuideNodeManager.NextKey(3)));
    }

    [Fact]
    public void APauseStep_ClosesTheOverlay_AndShowContinues_ButShowWithoutAPauseDoesNothing()
    {
        Guide("""<sample id="1" type="3" pause="1"/><sample id="2" type="3"/>""");
        StartGuide();
        // No pause has been reached yet, so this call must leave step 1 as it is.
        _panel.Show();
        Assert.Equal(1, Current);
        // Completing the pausing step closes the overlay and sets Pause; the guide is held, not
        // finished.
        _host.ClickPath(Background);
        Assert.False(_panel.IsDisplaying);
        Assert.True(_panel.Pause);
        // The same call now resumes, and at step 2, since step 1 was completed before the pause.
        _panel.Show();
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
    }

    [Fact]
    public void AnInactiveTarget_IsWaitedForTenSeconds_ThenTheGuideEnds_WithNothingPressed_LoggedOnce()
    {
        Button b = Target();
        // Switched off but not destroyed: the hook's target exists, so the guide waits for it
        // instead of treating the step as having none.
        b.gameObject.SetActive(false);
        Guide("""<sample id="1" type="3" target="btn_go" clicker="1"/><sample id="2" type="3"/>""");
        _panel.Show(3, false, false);
        // One second short of the limit, the step must still be waiting without accepting a press.
        _host.StepSeconds(9);
        Assert.Equal(1, Current);
        Assert.False(_panel.IsWaitingForPress);
        Assert.True(_host.StepUntil(() => !_panel.IsDisplaying, 150), "the guide did not end");
        // the step was neither pressed nor passed: the guide starts there again
        Assert.Equal(0, _pressed);
        // Stored progress must not have moved to step 2, and the guide must not be marked as
        // finished.
        Assert.NotEqual(2, PreferencesFactory.GetInt(GuideNodeManager.NextKey(3)));
        Assert.False(GuideNodeManager.GetGuideState(3));
        Assert.Single(_log.Warnings, w => w == "Guide guide 3 node 1: its target btn_go stayed switched off for 10 s; the guide ends here");
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ATargetThatShowsWhileItsStepWaits_GetsItsStep_WithTheHandOnIt()
    {
        Button b = Target();
        b.gameObject.SetActive(false);
        Guide("""<sample id="1" type="3" target="btn_go" clicker="1" finger="3"/><sample id="2" type="3"/>""");
        _panel.Show(3, false, false);
        // Well inside the ten seconds, so the wait is still running when the button appears.
        _host.StepSeconds(3);
        Assert.False(_panel.IsWaitingForPress);
        b.gameObject.SetActive(true);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(1, Current);
        // Null means the hand is shown and its tip lies within the target. The place is worked out
        // when the target appears, not when the guide started.
        Assert.Null(GuideHand.OffTarget(_panel));
        _host.ClickPath(Catcher);
        Assert.Equal(1, _pressed);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AClickerStepWhoseTargetIsMissing_CompletesOnTheBackground_AndIsLoggedOnce()
    {
        Guide("""<sample id="1" type="3" target="nothing_here" clicker="1" viewMsg="x"/><sample id="2" type="3"/>""");
        StartGuide();
        // No hook or object answers to this name, so there is nothing to lay the catcher over and
        // it stays off.
        Assert.False(_host.Get(Catcher).activeSelf);
        // Space stands in for a press on the background; without that way on, the missing target
        // would leave the player stuck.
        _host.PressKey(Key.Space);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
        Assert.Single(_log.Warnings, w => w.Contains("nothing_here", StringComparison.Ordinal));
    }

    [Fact]
    public void ADestroyedTarget_CountsAsNone()
    {
        Button b = Target();
        Guide("""<sample id="1" type="3" target="btn_go" clicker="1" finger="1"/><sample id="2" type="3"/>""");
        StartGuide();
        Assert.True(_panel.finger!.gameObject.activeSelf);
        EngineCore.Destroy(b.gameObject);
        // Destroy takes effect at the end of a frame, so the overlay needs a following frame to
        // notice that its target is gone.
        _host.Step(2);
        // the press catcher and the hand both let go of a target that is gone
        Assert.False(_host.Get(Catcher).activeSelf);
        Assert.False(_panel.finger.gameObject.activeSelf);
        // With the catcher off, the background completes the step, and the counter stays 0 as
        // nothing is left to press.
        _host.ClickPath(Background);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        Assert.Equal(2, Current);
        Assert.Equal(0, _pressed);
    }

    [Fact]
    public void AWaitForAMapThatNeverComes_GoesOn_LoggedOnce_AndNeverPassesTheStep()
    {
        // An empty scene carries the name the panel takes for the country, so the panel waits for
        // a map that will not appear.
        SceneManager.Register("EmptyCountry", static () => { });
        SceneManager.LoadScene("EmptyCountry");
        _host.Step(2);
        _panel.countryScene = "EmptyCountry";
        Guide("""<sample id="1" type="3" viewMsg="a"/><sample id="2" type="3" viewMsg="b"/>""");
        _panel.Show(3, false, false);
        // Two waits, 9.5 and then 15 seconds, look at the guide early and again long after the
        // warning is due. Both times step 1 must be current and the background up.
        _host.StepSeconds(9.5f);
        Assert.Equal(1, Current);
        // while the guide waits for its step no press reaches the game under it
        Assert.True(_host.Get(Background).activeSelf, "a press could reach the game while the guide waited for its step");
        _host.StepSeconds(15f);
        Assert.Equal(1, Current);
        Assert.True(_panel.IsDisplaying && !_panel.IsWaitingForPress);
        Assert.True(_host.Get(Background).activeSelf);
        Assert.NotEqual(2, PreferencesFactory.GetInt(GuideNodeManager.NextKey(3)));
        Assert.Single(_log.Warnings, w => w.Contains("the country map", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TheFirstHookWithAKeyWins_AndOnlyKeysOfTheRunningGuideRegister()
    {
        // Both buttons register under "dup_go". They stand apart, and creation order decides which
        // one the guide takes.
        Button first = Target("dup", new Vector2(-200, 0));
        Button second = Target("dup", new Vector2(200, 0));
        Target("other");
        Guide("""<sample id="1" type="3" target="dup_go" clicker="1"/><sample id="2" type="3"/>""");
        StartGuide();
        Assert.Same(first.transform, _panel.nodeTarget);
        Assert.NotSame(second.transform, _panel.nodeTarget);
        // The button exists with its hook, but no step of this guide names it, so its key is left
        // out.
        Assert.False(_panel.guideNodeEvents.ContainsKey("other_go"));
        Assert.Single(_panel.guideNodeEvents);
    }

    [Fact]
    public void AFinishedGuideIsRefused_WithItsWarning()
    {
        Guide("""<sample id="1" type="3"/>""");
        // Marked as finished before Show, which then has to leave the overlay closed and log why.
        GuideNodeManager.SetFinished(3, true);
        _panel.Show(3, false, false);
        Assert.False(_panel.IsDisplaying);
        Assert.Contains("Current GuideNodeManager was not enabled 3", _log.Warnings);
    }

    [Fact]
    public void TheEndOfAGuide_ClosesTheOverlay_AndStartsAGuideThatWaited()
    {
        // Step ids are counted per guide type, so both guides may have a step 1.
        Guide("""<sample id="1" type="3"/><sample id="1" type="4"/>""");
        StartGuide();
        GuideHooks.guidePanel = _panel;
        // Guide 3 is on screen, so guide 4 is put in the queue instead of replacing it.
        Player.GuideStart(GameModule.Warehouse, 4, true);
        Assert.Equal(1, GuideHooks.PendingCount);
        // The press completes the last step of guide 3. The waiting guide is taken from the queue
        // as part of that, before the test runs another frame.
        _host.ClickPath(Background);
        Assert.Equal(0, GuideHooks.PendingCount);
        Assert.True(_panel.IsDisplaying);
        Assert.Equal(4, _panel.guideManager!.GuideType);
    }

    /// <summary>
    /// The last two values give the side the hand must be on, with Y growing upwards: Top expects
    /// (0, 1), above the target and pointing down. A zero leaves that axis unchecked.
    /// </summary>
    [Theory]
    [InlineData(GuideFingerType.Top, GuideFinger.GuidePointerDirection.Bottom, 0f, 1f)]
    [InlineData(GuideFingerType.Right, GuideFinger.GuidePointerDirection.Left, 1f, 0f)]
    [InlineData(GuideFingerType.Bottom, GuideFinger.GuidePointerDirection.Top, 0f, -1f)]
    [InlineData(GuideFingerType.Left, GuideFinger.GuidePointerDirection.Right, -1f, 0f)]
    public void TheFingerSitsOnTheSideItsTypeNames_PointingAtTheTarget(GuideFingerType type, GuideFinger.GuidePointerDirection pointing, float sx, float sy)
    {
        Button b = Target();
        Guide($"""<sample id="1" type="3" target="btn_go" clicker="1" finger="{(int)type}" shape="2"/>""");
        StartGuide();
        GuideFinger finger = _panel.finger!;
        Assert.Equal(pointing, finger.direction);
        Vector2 target = TestHost.Center(b.gameObject), hand = TestHost.Center(finger.gameObject);
        RectF t = TestHost.ScreenRect(b.gameObject);
        // the hand comes from that side: its middle lies beyond the target's middle there
        if (sx != 0)
            Assert.True((hand.X - target.X) * sx > 0, $"hand {hand} target {target}");
        if (sy != 0)
            Assert.True((hand.Y - target.Y) * sy > 0, $"hand {hand} target {target}");
        // and its tip touches the target, through the whole bob
        for (int i = 0; i < 6; i++)
        {
            Vector2 tip = GuideHand.Tip(finger);
            Assert.True(t.Contains(tip), $"the tip {tip} is off the target {t.X},{t.Y} {t.Width}x{t.Height}");
            _host.Step(10);
        }
        // The frame is centred on the target to one decimal but wider than it, while the catcher
        // has the target's own width.
        Assert.Equal(target.X, TestHost.Center(_panel.areabox!.gameObject).X, 1);
        Assert.Equal(target.Y, TestHost.Center(_panel.areabox.gameObject).Y, 1);
        Assert.True(TestHost.ScreenRect(_panel.areabox.gameObject).Width > t.Width, "the frame is not round the target");
        Assert.Equal(t.Width, TestHost.ScreenRect(_host.Get(Catcher)).Width, 1);
    }

    [Fact]
    public void AHiddenFinger_IsNotShown()
    {
        Target();
        // Finger type 0 hides the hand alone; the catcher must still lie over the target.
        Guide("""<sample id="1" type="3" target="btn_go" clicker="1" finger="0"/>""");
        StartGuide();
        Assert.False(_panel.finger!.gameObject.activeSelf);
        Assert.True(_host.Get(Catcher).activeSelf);
    }

    [Fact]
    public void TwoStepsWithTheContinueMarker_OpenTheSecondBoxWithoutGrowing()
    {
        Guide("""<sample id="1" type="3" viewMsg="a"/><sample id="2" type="3" viewMsg="b"/>""");
        StartGuide();
        // The first box has to finish its opening animation, or the flag checked below could still
        // be left over from it.
        Assert.True(_host.StepUntil(() => !_panel.dialog!.isAnimation, 60));
        _host.ClickPath(Background);
        Assert.True(_host.StepUntil(() => _panel.IsWaitingForPress, 60));
        // The box stays open between the steps and just changes its text; a replayed opening would
        // show here as a running animation.
        Assert.False(_panel.dialog!.isAnimation);
        Assert.Equal("b", _panel.dialog.textMsg!.text);
    }
}
