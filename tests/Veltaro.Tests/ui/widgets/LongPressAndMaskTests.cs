/*
 * Covers two input helpers: the button that repeats while it is held, and the mask that lets
 * touches through transparent pixels. CountingPress overrides the long-press hooks to record calls
 * and to fail after a chosen number of repeats. The tests drive a TestHost with pointer events and
 * simulated time, then compare the counters. The mask tests stack two buttons and see which one
 * receives the click, or ask the mask about a point directly.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>A long-press button that logs what happens and succeeds a set number of times.</summary>
public sealed class CountingPress : LongPressButton
{
    public bool unseal = true;
    /// <summary>
    /// Number of repeats that succeed; the next one returns false and so breaks the press.
    /// </summary>
    public int allowed = int.MaxValue;
    public readonly List<double> repeats = new();
    public int trues, ends, taps, ignoredTaps;

    public override void UpdateIsUnseal() => isUnseal = unseal;

    public override void OnClick()
    {
        // isExecute is false when the click comes from releasing a hold that has already repeated.
        // Such a click is counted apart, so a test can tell that it arrived but did nothing.
        if (!isExecute)
        {
            ignoredTaps++;
            return;
        }
        taps++;
    }

    public override bool LongOnClick()
    {
        // The time is stored before the result is decided, so the failing attempt is in the list
        // too. With allowed = 2, attempts one and two return true and the third returns false,
        // leaving three entries.
        repeats.Add(Time.time);
        return repeats.Count <= allowed;
    }

    public override void LongOnClickTrue() => trues++;

    public override void LongOnClickEnd() => ends++;
}

public sealed class LongPressAndMaskTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private CountingPress MakePress()
    {
        CountingPress p;
        using (EngineCore.BeginBuild())
            p = WidgetFixture.Button(WidgetFixture.Canvas().gameObject, "LevelUp", Vector2.Zero).gameObject.AddComponent<CountingPress>();
        _host.Step();
        return p;
    }

    /// <summary>
    /// Seconds held against the wait before the next repeat. The wait is 3 s up to one second of
    /// holding, drops steeply after that and never goes below 0.05 s, even at 1000 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.445f)]
    [InlineData(2.5f, 0.296f)]
    [InlineData(3f, 0.219f)]
    [InlineData(5f, 0.110f)]
    [InlineData(10f, 0.065f)]
    [InlineData(1000f, 0.05f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 3f)] // under a second held the curve would give NaN: it stays at its start
    [InlineData(0f, 3f)]
    public void The_repeat_threshold_falls_with_holding(float held, float expected) =>
        Assert.Equal(expected, LongPressButton.RepeatThreshold(held), 3);

    [Fact]
    public void Holding_repeats_after_the_delay_ever_faster_and_the_release_is_not_a_tap()
    {
        CountingPress p = MakePress();
        Vector2 at = UiTestKit.Center(p.gameObject);
        _host.PointerDown(at);
        double pressed = Time.time;
        // Just short of the two seconds at which the first repeat is due.
        _host.StepSeconds(1.95f);
        Assert.Empty(p.repeats);
        _host.StepSeconds(8f);

        double first = p.repeats[0] - pressed;
        // The upper bound allows two and a half frames at 60 per second, about 0.042 s, because a
        // repeat can only happen on a frame.
        Assert.InRange(first, 2.0, 2.0 + 2.5 / 60);
        double gap1 = p.repeats[1] - p.repeats[0];
        // The threshold keeps falling while the timer fills, so the first gap is under the 0.445 s it starts at.
        Assert.InRange(gap1, 0.30, 0.45);
        double lastGap = p.repeats[^1] - p.repeats[^2];
        Assert.InRange(lastGap, 0.05, 0.09);
        // Starts at 2 because each round compares two neighbouring gaps and so needs three times.
        // The slack of 1.5 frames, 0.025 s, absorbs the rounding of repeats to whole frames.
        for (int i = 2; i < p.repeats.Count; i++) // never slower than the gap before (to a frame)
            Assert.True(p.repeats[i] - p.repeats[i - 1] <= p.repeats[i - 1] - p.repeats[i - 2] + 1.5 / 60);
        Assert.Equal(p.repeats.Count, p.trues);
        Assert.Equal(0, p.ends);

        // Releasing ends the series once, and the click that comes with it lands in ignoredTaps
        // instead of taps.
        _host.PointerUp(at);
        Assert.Equal(1, p.ends);
        Assert.Equal(0, p.taps);
        Assert.Equal(1, p.ignoredTaps);

        _host.Click(at); // the next ordinary tap acts again
        Assert.Equal(1, p.taps);
        Assert.Equal(1, p.ends);
    }

    [Theory]
    [InlineData(0, 0)] // nothing ever succeeded: no end call
    [InlineData(2, 1)]
    public void A_failed_repetition_stops_the_press(int allowed, int ends)
    {
        CountingPress p = MakePress();
        p.allowed = allowed;
        Vector2 at = UiTestKit.Center(p.gameObject);
        _host.PointerDown(at);
        _host.StepSeconds(6f);
        // Six seconds would be enough for many repeats, but the press stops at the first failure:
        // one attempt for allowed = 0, three for allowed = 2.
        Assert.Equal(allowed + 1, p.repeats.Count);
        Assert.Equal(ends, p.ends);
        Assert.True(p.isBreak);
        _host.PointerUp(at);
        Assert.Equal(ends, p.ends); // not again at release
        // If no repeat succeeded, the release still counts as an ordinary tap. After at least one
        // success it does not.
        Assert.Equal(allowed > 0 ? 0 : 1, p.taps);
    }

    [Fact]
    public void A_sealed_press_does_not_repeat_but_still_taps()
    {
        CountingPress p = MakePress();
        p.unseal = false;
        Vector2 at = UiTestKit.Center(p.gameObject);
        _host.PointerDown(at);
        // Four seconds is well past the two-second delay, so it is the seal that prevents the
        // repeats and not a short hold.
        _host.StepSeconds(4f);
        _host.PointerUp(at);
        Assert.Empty(p.repeats);
        Assert.False(p.isDown);
        Assert.Equal(1, p.taps);
        Assert.True(p.IsOnClick);
        // IsOnClick also depends on the Button component: it turns false when that is not
        // interactable.
        p.GetComponent<Button>()!.interactable = false;
        Assert.False(p.IsOnClick);
    }

    /// <summary>A 100x60 button over a background button; the button's sprite is opaque on its left half only.</summary>
    private (Button front, PolygonButtonMask mask) MaskedButton(int[] clicks, ImageType type = ImageType.Simple, Vector4 border = default, RectF? spriteRect = null)
    {
        Button back, front;
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = WidgetFixture.Canvas();
            back = WidgetFixture.Button(canvas.gameObject, "Back", Vector2.Zero, new Vector2(300, 300));
            // Created after the background button and therefore drawn over it, so a click reaches
            // the back one only if the mask refuses the point.
            front = WidgetFixture.Button(canvas.gameObject, "Front", Vector2.Zero, new Vector2(100, 60));
            var img = new ImageData(10, 6);
            // Columns 0 to 4 are opaque and 5 to 9 clear. Stretched over 100 units each column is
            // 10 wide, so 5 units left of the centre falls in column 4 and 5 units right in column
            // 5.
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 10; x++)
                    img[x, y] = x < 5 ? Color.White : Color.Clear;
            // A caller can give the sprite a rectangle larger than its 10 by 6 texture, which
            // makes the mask's pixel lookup fail.
            var sprite = spriteRect == null ? new Sprite("half", img, border) : new Sprite("half", img, border) { rect = spriteRect.Value };
            Image image = front.GetComponent<Image>()!;
            image.sprite = sprite;
            image.type = type;
            front.gameObject.AddComponent<PolygonButtonMask>();
        }
        // Index 0 counts clicks on the back button and index 1 those on the front one.
        back.onClick.AddListener(() => clicks[0]++);
        front.onClick.AddListener(() => clicks[1]++);
        _host.Step();
        return (front, front.GetComponent<PolygonButtonMask>()!);
    }

    [Theory]
    // x offset from the button's centre -> which button gets the click (0 back, 1 front)
    [InlineData(-40, ImageType.Simple, 1)]
    [InlineData(-5, ImageType.Simple, 1)]
    [InlineData(5, ImageType.Simple, 0)]
    [InlineData(40, ImageType.Simple, 0)]
    // sliced with 2-pixel side borders: the left border is one pixel per unit, the middle stretches
    [InlineData(-49, ImageType.Sliced, 1)]
    [InlineData(-5, ImageType.Sliced, 1)]
    [InlineData(5, ImageType.Sliced, 0)]
    [InlineData(49, ImageType.Sliced, 0)]
    public void Transparent_pixels_let_the_touch_through(float dx, ImageType type, int receiver)
    {
        // With borders of 2, the six middle columns share 96 units, 16 each. An offset of -5 is 45
        // from the left edge: (45 - 2) / 16 is 2.7, so column 2 + 2 = 4, opaque. An offset of 5
        // gives 53 / 16 = 3.3, so column 5, clear.
        int[] clicks = new int[2];
        (Button front, _) = MaskedButton(clicks, type, type == ImageType.Sliced ? new Vector4(2, 0, 2, 0) : default);
        _host.Click(UiTestKit.Center(front.gameObject) + new Vector2(dx, 0));
        Assert.Equal(receiver == 0 ? [1, 0] : [0, 1], clicks);
    }

    [Fact]
    public void A_sliced_border_maps_one_to_one()
    {
        var img = new ImageData(10, 6);
        for (int y = 0; y < 6; y++)
            img[1, y] = Color.White; // only the second column is opaque
        Button front;
        using (EngineCore.BeginBuild())
        {
            front = WidgetFixture.Button(WidgetFixture.Canvas().gameObject, "Front", Vector2.Zero, new Vector2(100, 60));
            Image image = front.GetComponent<Image>()!;
            image.sprite = new Sprite("edge", img, new Vector4(3, 0, 3, 0));
            image.type = ImageType.Sliced;
        }
        PolygonButtonMask mask = front.gameObject.AddComponent<PolygonButtonMask>();
        // The points lie 0.5, 1.5 and 2.5 units from the left edge, inside the 3-pixel border, and
        // hit columns 0, 1 and 2. If the border were stretched like a simple image, at 10 units
        // per column, all three would hit column 0 and the middle assert would fail.
        Vector2 left = new Vector2(UiTestKit.ScreenRect(front.gameObject).X, UiTestKit.ScreenRect(front.gameObject).Y);
        Assert.False(mask.IsRaycastLocationValid(left + new Vector2(0.5f, 30)));
        Assert.True(mask.IsRaycastLocationValid(left + new Vector2(1.5f, 30)));
        Assert.False(mask.IsRaycastLocationValid(left + new Vector2(2.5f, 30)));
    }

    [Fact]
    public void An_unreadable_texture_logs_removes_the_mask_and_refuses()
    {
        int[] clicks = new int[2];
        using var log = new ErrorLog();
        (Button front, PolygonButtonMask mask) = MaskedButton(clicks, spriteRect: new RectF(0, 0, 40, 6)); // wider than its texture
        // 40 right of the centre is 90 of 100 units. On a sprite rectangle 40 wide that is pixel
        // 36, far outside the 10-pixel texture.
        Vector2 right = UiTestKit.Center(front.gameObject) + new Vector2(40, 0);
        Assert.False(mask.IsRaycastLocationValid(right));
        Assert.Contains(log.Errors, e => e.StartsWith(PolygonButtonMask.NotReadableMessage, StringComparison.Ordinal));
        // The mask is looked up again after a step, when its removal has taken effect.
        _host.Step();
        Assert.Null(front.GetComponent<PolygonButtonMask>());
        _host.Click(right); // no mask any more: the whole rectangle takes the touch
        Assert.Equal([0, 1], clicks);
    }
}
