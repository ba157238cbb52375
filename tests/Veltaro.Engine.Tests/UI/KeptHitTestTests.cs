/*
 * Checks when the event system repeats its hit test under a pointer that does not move, and that
 * hover events are still right when it does not. Pad builds a square under the pointer and steps
 * until its Recorder has logged one enter, which is the starting point for most tests here. Some
 * tests then read the PointerHitTests or CanvasListings counter as a baseline, run frames and
 * compare the difference. Others change the scene and allow a single frame for the exit or enter
 * to arrive. The two string-driven theories cover ways of leaving and of arriving under the
 * pointer.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>
/// A still pointer over a still screen keeps the last hit test; anything that moves, appears or disappears under
/// it is hit-tested again the very next frame, with the hover events it owes.
/// </summary>
public sealed class KeptHitTestTests : IDisposable
{
    private static readonly Vector2 Mid = new(360, 640);
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts up over the life of the event system, so tests save a value first and compare against
    /// it; the absolute number depends on the frames already run.
    /// </summary>
    private static long HitTests => EventSystem.current!.PointerHitTests;

    /// <summary>
    /// The assert belongs to the setup: callers rely on the enter being logged already, and on the
    /// pad reaching 100 from the pointer on all sides.
    /// </summary>
    private (Canvas Canvas, RectTransform Pad, Recorder Rec) Pad()
    {
        Canvas canvas = Canvas();
        RectTransform pad = Rect(canvas.gameObject, "Pad", Vector2.Zero, new Vector2(200, 200));
        pad.gameObject.AddComponent<Image>();
        Recorder rec = pad.gameObject.AddComponent<Recorder>();
        _host.MovePointer(Mid);
        _host.Step(3);
        Assert.Equal("enter", rec.Log);
        return (canvas, pad, rec);
    }

    [Fact]
    public void A_still_pointer_over_a_still_screen_is_not_hit_tested_again_until_it_moves()
    {
        (_, _, Recorder rec) = Pad();
        long before = HitTests;
        _host.Step(60);
        Assert.Equal(before, HitTests);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());

        // One pixel is enough to ask again although the pointer stays on the pad, and it costs one
        // hit test.
        _host.MovePointer(Mid + new Vector2(1, 0));
        _host.Step();
        Assert.Equal(before + 1, HitTests);
        _host.MovePointer(new Vector2(5, 5));
        _host.Step();
        Assert.Equal("enter,exit", rec.Log);
    }

    [Fact]
    public void A_still_screen_is_walked_for_its_canvases_once_and_again_only_when_a_canvas_comes_or_goes()
    {
        (Canvas canvas, _, Recorder rec) = Pad();
        // Taken after Pad has settled, so the listing caused by the first canvas is already in the
        // baseline.
        long before = EventSystem.current!.CanvasListings;
        _host.MovePointer(Mid + new Vector2(3, 0)); // the pointer moving is no change of the canvases
        _host.Step(60);
        Assert.Equal(before, EventSystem.current!.CanvasListings);

        // a canvas over the first one, switched on: listed again, and it takes the pointer from the pad below
        Canvas over = Canvas("Over", canvas.sortingOrder + 1);
        RectTransform cover = Rect(over.gameObject, "Cover", Vector2.Zero, new Vector2(400, 400));
        cover.gameObject.AddComponent<Image>();
        _host.Step();
        Assert.Equal(before + 1, EventSystem.current!.CanvasListings);
        Assert.Equal("enter,exit", rec.Log);
        over.gameObject.SetActive(false);
        // Thirty frames, yet the count rises by one: the canvas going away causes a single
        // listing, after which the pad beneath is entered again.
        _host.Step(30);
        Assert.Equal(before + 2, EventSystem.current!.CanvasListings);
        Assert.Equal("enter,exit,enter", rec.Log);
    }

    [Fact]
    public void A_press_on_a_kept_hit_reaches_the_object_under_the_pointer()
    {
        (_, _, Recorder rec) = Pad();
        // These frames leave the event system with a kept hit, so the press that follows has to
        // work from it without a pointer move. The log shows no second enter.
        _host.Step(10);
        _host.Click(Mid);
        Assert.Equal("enter,down,up,click", rec.Log);
    }

    /// <summary>
    /// The names select the cases of the switch in the test. A name without a case would leave the
    /// pad where it is, and the check of currentRaycast would fail.
    /// </summary>
    public static TheoryData<string> AwayChanges => new()
    {
        "slides away", "shrinks", "turns away", "hidden", "disabled graphic", "no ray target", "group lets rays through",
        "destroyed", "covered by a new canvas", "covered by a sibling", "reparented away", "canvas under another",
    };

    [Theory]
    [MemberData(nameof(AwayChanges))]
    public void What_leaves_a_still_pointer_gets_its_exit_the_next_frame(string change)
    {
        (Canvas canvas, RectTransform pad, Recorder rec) = Pad();
        _host.Step(5);
        switch (change)
        {
            // The pad is 200 wide, so it now spans 200 to 400 to the right of the pointer.
            case "slides away": pad.anchoredPosition = new Vector2(300, 0); break;
            case "shrinks":
                // Moved by 60 the pad spans -40 to 160 around the pointer; at a scale of 0.2 it
                // spans only 40 to 80. Shrinking it without the move would leave its centre under
                // the pointer.
                pad.anchoredPosition = new Vector2(60, 0); // still under the pointer
                _host.Step();
                Assert.Equal("enter", rec.Log);
                pad.localScale = new Vector3(0.2f, 0.2f, 1); // shrunk about its centre, off the pointer
                break;
            case "turns away":
                // With the pivot on its left edge at -10 the pad spans -10 to 190 around the
                // pointer; after half a turn it spans -210 to -10.
                pad.pivot = new Vector2(0, 0.5f);
                pad.anchoredPosition = new Vector2(-10, 0); // still under the pointer
                _host.Step();
                Assert.Equal("enter", rec.Log);
                pad.localRotationZ = 180; // turned about its left edge, off the pointer
                break;
            case "hidden": pad.gameObject.SetActive(false); break;
            case "disabled graphic": pad.GetComponent<Image>()!.enabled = false; break;
            case "no ray target": pad.GetComponent<Image>()!.raycastTarget = false; break;
            case "group lets rays through": pad.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "destroyed": EngineCore.Destroy(pad.gameObject); break;
            case "covered by a new canvas":
                Canvas top = Canvas("Top", 5);
                Rect(top.gameObject, "Cover", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>();
                break;
            case "covered by a sibling":
                // Within one canvas the later sibling lies on top, so the cover takes the pointer
                // without any sort order.
                Rect(canvas.gameObject, "Cover", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>();
                break;
            case "reparented away":
                // The pad keeps its zero offset and takes it from the new parent, so it lands 500
                // away and spans 400 to 600 from the pointer.
                RectTransform off = Rect(canvas.gameObject, "Off", new Vector2(0, 500), new Vector2(10, 10));
                pad.transform.SetParent(off);
                break;
            case "canvas under another":
                Canvas other = Canvas("Other", 1);
                Rect(other.gameObject, "Cover", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>();
                _host.Step();
                Assert.Equal("enter,exit", rec.Log);
                // Changing only the sort order must also end the kept hit. The orders go from 1
                // over the pad's canvas, to 2 over 1, to 3 over 2, so the log ends as enter, exit,
                // enter, exit, which is why the final check looks at its end.
                canvas.sortingOrder = 2; // brought back on top under the still pointer
                _host.Step();
                Assert.Equal("enter,exit,enter", rec.Log);
                other.sortingOrder = 3;
                break;
        }
        _host.Step();
        if (change == "destroyed")
            _host.Step(); // an object is destroyed at the end of its frame
        Assert.NotEqual(pad.gameObject, EventSystem.current!.currentRaycast.gameObject);
        // a hidden or destroyed object's handler is off and hears nothing; every other one hears its exit
        if (change is not ("hidden" or "destroyed"))
            Assert.EndsWith("enter,exit", rec.Log);
    }

    public static TheoryData<string> ArrivingChanges => new()
    {
        "slides in", "grows", "carried by its parent", "hangs out of a moving parent", "shown", "resized from an edge",
    };

    [Theory]
    [MemberData(nameof(ArrivingChanges))]
    public void What_arrives_under_a_still_pointer_gets_its_enter_the_next_frame(string change)
    {
        Canvas canvas = Canvas();
        // The holder has no graphic and so cannot be hit itself. The target starts on its centre,
        // spanning -350 to -250 across from the pointer.
        RectTransform holder = Rect(canvas.gameObject, "Holder", new Vector2(-300, 0), new Vector2(100, 100));
        RectTransform target = Rect(holder.gameObject, "Target", Vector2.Zero, new Vector2(100, 100));
        target.gameObject.AddComponent<Image>();
        Recorder rec = target.gameObject.AddComponent<Recorder>();
        // something else keeps moving away from the pointer all along: that alone never hit-tests again
        RectTransform pulse = Rect(canvas.gameObject, "Pulse", new Vector2(0, 500), new Vector2(50, 50));
        pulse.gameObject.AddComponent<Image>();
        if (change == "shown")
        {
            // This case needs the target already in place and only inactive, so that switching it
            // on is the sole change measured.
            holder.anchoredPosition = Vector2.Zero;
            target.gameObject.SetActive(false);
        }
        if (change == "hangs out of a moving parent")
            target.anchoredPosition = new Vector2(0, 200); // outside its parent's rectangle
        _host.MovePointer(Mid);
        _host.Step(3);
        long before = EventSystem.current!.PointerHitTests;
        for (int i = 0; i < 5; i++)
        {
            // Grows to 1.4 at most, which is 70 high and still more than 400 from the pointer.
            pulse.localScale = new Vector3(1 + i * 0.1f, 1 + i * 0.1f, 1);
            _host.Step();
        }
        Assert.Equal(before, EventSystem.current!.PointerHitTests);
        Assert.Equal("", rec.Log);

        switch (change)
        {
            // The offset is taken from the holder at -300, so 300 puts the target on the pointer.
            case "slides in": target.anchoredPosition = new Vector2(300, 0); break;
            // Scaling by 8 about the holder's centre at -300 takes the target's half width from 50
            // to 400, so it spans -700 to 100.
            case "grows": holder.localScale = new Vector3(8, 1, 1); break;
            case "carried by its parent": holder.anchoredPosition = Vector2.Zero; break;
            // The target hangs 200 above the holder, so the holder stops 200 below the pointer and
            // its own rectangle does not reach it. A check of the parent's rectangle alone would
            // miss this arrival.
            case "hangs out of a moving parent": holder.anchoredPosition = new Vector2(0, -200); break;
            case "shown": target.gameObject.SetActive(true); break;
            // With the pivot on the left edge at -300, a width of 800 reaches from -300 to 500.
            case "resized from an edge": target.pivot = new Vector2(0, 0.5f); target.sizeDelta = new Vector2(800, 100); break;
        }
        _host.Step();
        Assert.Equal(target.gameObject, EventSystem.current!.currentRaycast.gameObject);
        Assert.Equal("enter", rec.Log);
    }

    [Fact]
    public void A_button_moving_under_a_still_pointer_is_entered_and_left_as_it_passes()
    {
        Canvas canvas = Canvas();
        RectTransform moving = Rect(canvas.gameObject, "Moving", new Vector2(-400, 0), new Vector2(100, 100));
        moving.gameObject.AddComponent<Image>();
        Recorder rec = moving.gameObject.AddComponent<Recorder>();
        _host.MovePointer(Mid);
        _host.Step(3);
        // Steps of 20 skip the exact edges at -50 and 50, so the result does not depend on whether
        // an edge counts as inside. The button is over the pointer at -40, -20, 0, 20 and 40.
        for (int x = -400; x <= 400; x += 20)
        {
            moving.anchoredPosition = new Vector2(x, 0);
            _host.Step();
            // inside from -50 to 50 (the pointer at the centre): entered the frame it arrives, left the frame it goes
            bool over = Math.Abs(x) < 50;
            Assert.Equal(over, EventSystem.current!.currentRaycast.gameObject == moving.gameObject);
            Assert.Equal(x < -40 ? "" : x < 50 ? "enter" : "enter,exit", rec.Log);
        }
        Assert.Equal("enter,exit", rec.Log);
    }

    [Fact]
    public void A_kept_hit_through_an_alpha_tested_picture_is_asked_again_every_frame()
    {
        (_, RectTransform pad, _) = Pad();
        Image image = pad.GetComponent<Image>()!;
        image.alphaHitTestMinimumThreshold = 0.5f; // no sprite: the whole rectangle, but the answer may change unseen
        // Lets the threshold change itself take effect before the baseline is read, so the five
        // hit tests counted below come from still frames.
        _host.Step();
        long before = HitTests;
        _host.Step(5);
        Assert.Equal(before + 5, HitTests);
    }
}
