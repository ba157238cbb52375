/*
 * Checks tweens from start to finish: timing, easing, delays, loops, killing, callbacks and
 * allocation. Apart from the check of the named curves, the tests create a host, start tweens
 * through the static Tweens calls, then step frames of 1/60 s and read the target back. Active
 * tweens are counted globally, so a count of 0 means that no tween at all is left. Expected frame
 * counts come from duration times 60, for example 0.5 s is 30 frames.
 */
using System.Numerics;

namespace Veltaro.Engine.Tests.Animation;

/// <summary>A colour target as an image widget would be.</summary>
internal sealed class Tint : Component, IColorTarget
{
    public Color color { get; set; } = Color.White;
}

public class TweenTests
{
    [Fact]
    public void Move_reaches_its_end_on_the_frame_its_duration_runs_out_and_fires_once()
    {
        using var host = new TestHost();
        var go = new GameObject("Mover");
        int completed = 0;
        Tweens.Move(go.transform, new Vector3(100, 50, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);

        host.Step(15); // 0.25 s
        Assert.Equal(50, go.transform.localPosition.X, 2);
        Assert.Equal(0, completed);

        // 29 of 30 frames have run, so an end that came a frame early would be caught here.
        host.Step(14); // one frame short
        Assert.NotEqual(100f, go.transform.localPosition.X);
        Assert.Equal(0, completed);

        host.Step(1);
        // Compared without tolerance: the last frame must land on the target itself, not on an
        // interpolated value close to it.
        Assert.Equal(new Vector3(100, 50, 0), go.transform.localPosition);
        Assert.Equal(1, completed);
        host.Step(10);
        Assert.Equal(1, completed);
        // A finished tween must also leave the active set, not merely stop calling back.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void At_time_scale_zero_a_scaled_tween_waits_and_an_unscaled_one_runs()
    {
        using var host = new TestHost();
        var a = new GameObject("Scaled");
        var b = new GameObject("Unscaled");
        bool aDone = false, bDone = false;
        Tweens.Scale(a.transform, 2f, 0.2f).OnComplete(() => aDone = true);
        Tweens.Scale(b.transform, 2f, 0.2f).SetUnscaled().OnComplete(() => bDone = true);
        Time.timeScale = 0;

        // 30 frames are well over the 12 that 0.2 s needs, so the scaled tween is held by the time
        // scale and not by lack of frames.
        host.Step(30);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.False(aDone);
        Assert.Equal(new Vector3(2), b.transform.localScale);
        Assert.True(bDone);

        Time.timeScale = 1;
        // Exactly the full duration: the frozen frames must not have counted towards it.
        host.Step(12);
        Assert.Equal(new Vector3(2), a.transform.localScale);
        Assert.True(aDone);
    }

    [Fact]
    public void The_caller_supplies_the_easing_curve()
    {
        using var host = new TestHost();
        var go = new GameObject("Eased");
        // The easing function gets progress from 0 to 1. After 30 of 60 frames it returns 0.5 *
        // 0.5 = 0.25, and 0.25 * 90 is 22.5 degrees.
        Tweens.Rotate(go.transform, 90, 1f).SetEase(t => t * t);
        host.Step(30);
        Assert.Equal(22.5f, go.transform.localRotationZ, 2);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay()
    {
        using var host = new TestHost();
        var go = new GameObject("Late");
        Tweens.Move(go.transform, new Vector3(10, 0, 0), 0.1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(10);
        // The tween must start from this position. Had it read its start when it was created, it
        // would run from 0.
        go.transform.localPosition = new Vector3(-10, 0, 0); // moved by something else before the tween starts
        host.Step(20); // delay over, nothing run yet beyond the start
        // A linear run from -10 to 10 in 6 frames covers about 3.3 a frame, so this range admits
        // the start but not a full frame of movement.
        Assert.InRange(go.transform.localPosition.X, -10f, -9f);
        host.Step(6);
        Assert.Equal(10f, go.transform.localPosition.X);
    }

    [Fact]
    public void Kill_stops_without_callback_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new TestHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        bool aDone = false, bDone = false;
        Tween ta = Tweens.Move(a.transform, new Vector3(100, 0, 0), 1).OnComplete(() => aDone = true);
        Tweens.Move(b.transform, new Vector3(100, 0, 0), 1).OnComplete(() => bDone = true);
        host.Step(10);
        float stoppedAt = a.transform.localPosition.X;
        ta.Kill();
        // Killing by target returns how many tweens were hit. It finds only the one on b, as the
        // tween on a was killed through its own handle.
        Assert.Equal(1, Tweens.Kill(b.transform, complete: true));
        // Together with the first 10 frames this passes the 60-frame duration, so a tween that was
        // still alive would have moved a to 100 and called back.
        host.Step(60);
        Assert.Equal(stoppedAt, a.transform.localPosition.X);
        Assert.False(aDone);
        Assert.Equal(100f, b.transform.localPosition.X);
        Assert.True(bDone);
        Assert.False(Tweens.IsTweening(b.transform));
    }

    [Fact]
    public void Tween_of_a_destroyed_object_is_dropped_quietly()
    {
        using var host = new TestHost();
        var errors = new List<string>();
        // The log event outlives the test, so the handler is removed in the finally block even
        // when an assertion fails.
        Log.MessageLogged += OnLog;
        try
        {
            var go = new GameObject("Gone");
            bool done = false;
            Tweens.Move(go.transform, Vector3.One, 0.5f).OnComplete(() => done = true);
            host.Step(3);
            // Destroyed after 3 of 30 frames, while the tween is running. The tween must go
            // without completing and without logging an error for its missing target.
            EngineCore.Destroy(go);
            host.Step(60);
            Assert.False(done);
            Assert.Equal(0, Tweens.ActiveCount);
            Assert.Empty(errors);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        void OnLog(LogKind kind, string message, string? trace)
        {
            // Other kinds of message are let through, since only errors and exceptions would break
            // the quiet drop.
            if (kind is LogKind.Error or LogKind.Exception)
                errors.Add(message);
        }
    }

    [Fact]
    public void Yoyo_loops_come_back_and_restart_loops_end_at_the_target()
    {
        using var host = new TestHost();
        var yo = new GameObject("Yo");
        var re = new GameObject("Re");
        // Two yoyo loops are one way out and one way back, 6 frames each: 1 to 0.9, then back to
        // 1.
        Tweens.Scale(yo.transform, 0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        // Three loops of 6 frames take 18, so this tween is still active after the first 12 frames
        // and done after 22.
        Tweens.Scale(re.transform, 0.5f, 0.1f).SetLoops(3).SetEase(Ease.Linear);
        host.Step(6);
        Assert.Equal(0.9f, yo.transform.localScale.X, 3);
        host.Step(6);
        Assert.Equal(1f, yo.transform.localScale.X, 3);
        Assert.True(re.transform.localScale.X > 0.5f, "the restart loop is in its second round");
        host.Step(10);
        Assert.Equal(0.5f, re.transform.localScale.X, 3);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Fade_changes_only_alpha_and_value_tweens_feed_a_setter()
    {
        using var host = new TestHost();
        var go = new GameObject("Faded");
        Tint tint = go.AddComponent<Tint>();
        tint.color = Color.Hex("#FF9800");
        // Starts outside the 10 to 20 range, so a setter that is never called cannot pass for a
        // result.
        float fed = -1;
        Tweens.Fade(tint, 0f, 0.25f);
        Tweens.Float(10, 20, 0.25f, v => fed = v).SetEase(Ease.Linear);
        host.Step(15);
        // The last two digits are alpha: red, green and blue are as they were set and only the
        // opacity has gone to 0.
        Assert.Equal(Color.Hex("#FF980000"), tint.color);
        Assert.Equal(20f, fed);
    }

    [Fact]
    public void Delay_calls_back_after_its_seconds_and_callbacks_may_start_tweens()
    {
        using var host = new TestHost();
        var go = new GameObject("Chain");
        int frames = 0;
        bool second = false;
        // The callback starts a new tween while the tweens are being advanced, so the active set
        // must accept additions during its own update.
        Tweens.Delay(0.25f, () =>
        {
            frames = Time.frameCount;
            Tweens.Move(go.transform, Vector3.UnitX, 0.1f).OnComplete(() => second = true);
        });
        host.Step(14);
        Assert.Equal(0, frames);
        host.Step(1);
        // 0.25 s is 15 frames, and the callback stored the frame count at the moment it ran.
        Assert.Equal(15, frames);
        // The chained tween needs 6 frames for its 0.1 s; 8 leave some slack for the frame on
        // which it starts.
        host.Step(8);
        Assert.True(second);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Named_curves_start_at_zero_and_end_at_one(Ease ease)
    {
        // Back and elastic curves overshoot on the way, but the ends must still be 0 and 1, or a
        // tween would start or finish with a jump.
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
        // Repeated lookups must return the same instance rather than build a new one for each
        // tween.
        Assert.Same(Easing.Get(ease), Easing.Get(ease));
    }

    [Fact]
    public void Stepping_tweens_allocates_nothing()
    {
        using var host = new TestHost();
        var objects = Enumerable.Range(0, 20).Select(i => new GameObject("T" + i)).ToArray();
        // At 100 s none of these tweens can finish during the measurement, so only plain stepping
        // is counted.
        foreach (GameObject g in objects)
            Tweens.Move(g.transform, new Vector3(5, 5, 0), 100f).SetEase(Ease.OutBack);
        AnimationSystem sys = AnimationSystem.Ensure();
        // The first update may allocate for one-time work such as compiling the code or starting
        // the tweens, so it runs before the counter is read.
        sys.PostUpdate(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The system is driven directly rather than through the host, which keeps the rest of a
        // frame's work out of the figure.
        for (int i = 0; i < 100; i++)
            sys.PostUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
