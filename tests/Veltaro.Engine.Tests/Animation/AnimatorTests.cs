/*
 * Runs animator state machines and sprite frame animations against a test host that advances time
 * by whole frames of 1/60 s. A test creates the host first, builds its objects, then alternates
 * between setting triggers or bools and stepping, and reads back state, events and sprites.
 * Durations are therefore checked as frame counts: 0.25 s is 15 frames. Several tests share one
 * small machine, whose fired events are collected in a list so that their order can be checked
 * too.
 */
using System.Numerics;

namespace Veltaro.Engine.Tests.Animation;

/// <summary>A sprite target as an image widget would be.</summary>
internal sealed class Picture : Component, ISpriteTarget
{
    public Sprite? sprite { get; set; }
}

public class AnimatorTests
{
    /// <summary>Idle, and a 0.25 s pop that scales up and back, fires "PopEnd" and returns to Idle.</summary>
    private static (GameObject Go, Animator Anim, List<string> Events) PopAnimator()
    {
        var go = new GameObject("Badge");
        var anim = go.AddComponent<Animator>();
        anim.AddState("Idle");
        // The sample time runs from 0 to 1 over the state, so the sine lifts the scale from 1 to
        // 1.2 at half-way and brings it back to 1 at the end.
        anim.AddState("Pop", 0.25f)
            .OnSample(t => go.transform.localScale = new Vector3(1 + 0.2f * MathF.Sin(t * MathF.PI)))
            .Event(0.5f, "PopPeak")
            .EndEvent("PopEnd")
            .Then("Idle");
        // With null as its source, the transition is not tied to a named state; the tests take it
        // from Idle.
        anim.AddTransition(null, "Pop").WhenTrigger("pop");
        var events = new List<string>();
        // Records every fired event by name, whereas a handler added with On hears just the one it
        // names.
        anim.EventFired += events.Add;
        return (go, anim, events);
    }

    [Fact]
    public void Trigger_runs_the_state_and_fires_its_end_event_once()
    {
        using var host = new TestHost();
        (GameObject go, Animator anim, List<string> events) = PopAnimator();
        int ends = 0;
        anim.On("PopEnd", () => ends++);
        host.Step(2);
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetTrigger("pop");
        host.Step(1);
        Assert.Equal("Pop", anim.CurrentState);
        // Taking the transition uses the trigger up; if it stayed set, Pop could start again after
        // returning to Idle.
        Assert.False(anim.IsTriggerSet("pop"));

        host.Step(7); // 8/60 s in: past the half-way event, below the end
        Assert.Equal(["PopPeak"], events);
        // 8/60 s is 0.53 of the state, where the scale is about 1.199. The bound leaves room for
        // rounding but still needs the sample to be near its peak.
        Assert.True(go.transform.localScale.X > 1.15f);

        // This makes 16 frames since the trigger, one more than the 15 that Pop lasts, so the end
        // event and the return to Idle have both happened.
        host.Step(8);
        Assert.Equal(["PopPeak", "PopEnd"], events);
        Assert.Equal(1, ends);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(1f, go.transform.localScale.X, 3);

        // Twice the length of Pop again: a second end event would show here if Idle led back
        // without a trigger.
        host.Step(30);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_copy_runs_its_own_machine_with_its_own_triggers_and_handlers()
    {
        using var host = new TestHost();
        (GameObject go, Animator anim, List<string> _) = PopAnimator();
        int originalEnds = 0;
        anim.On("PopEnd", () => originalEnds++);
        host.Step(2);

        // The copy is taken after the original has a handler and has run, so anything shared
        // between the two would show up in the counts below.
        GameObject copyGo = EngineCore.Instantiate(go);
        Animator copy = copyGo.GetComponent<Animator>()!;
        int copyEnds = 0;
        copy.On("PopEnd", () => copyEnds++);
        host.Step(1);
        Assert.Equal("Idle", copy.CurrentState);

        copy.SetTrigger("pop");
        Assert.False(anim.IsTriggerSet("pop"));
        // 20 frames outlast the 15 of Pop. The copy's end event must reach its own handler alone,
        // and the original must stay in Idle.
        host.Step(20);
        Assert.Equal(1, copyEnds);
        Assert.Equal(0, originalEnds);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Bools_gate_transitions_and_end_only_transitions_wait_for_the_end()
    {
        using var host = new TestHost();
        var go = new GameObject("Door");
        var anim = go.AddComponent<Animator>();
        anim.AddState("Closed");
        anim.AddState("Opening", 0.1f).EndEvent("Opened");
        anim.AddState("Open");
        anim.AddTransition("Closed", "Opening").WhenBool("open");
        // The bool is still true while Opening plays, so this transition depends on the end of the
        // state and nothing else.
        anim.AddTransition("Opening", "Open").AfterEnd();
        anim.AddTransition("Open", "Closed").WhenBool("open", false);
        host.Step(3);
        Assert.Equal("Closed", anim.CurrentState);
        anim.SetBool("open", true);
        host.Step(1);
        Assert.Equal("Opening", anim.CurrentState);
        // 5 of the 6 frames that 0.1 s takes have now run, so the state must still hold.
        host.Step(4);
        Assert.Equal("Opening", anim.CurrentState);
        host.Step(3);
        Assert.Equal("Open", anim.CurrentState);
        anim.SetBool("open", false);
        host.Step(1);
        Assert.Equal("Closed", anim.CurrentState);
    }

    [Fact]
    public void Unscaled_animator_runs_while_time_is_frozen()
    {
        using var host = new TestHost();
        (GameObject _, Animator anim, List<string> events) = PopAnimator();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Step(1);
        Time.timeScale = 0;
        anim.SetTrigger("pop");
        // 20 unscaled frames are 0.33 s, enough for the 0.25 s pop; on scaled time the state would
        // not advance at all.
        host.Step(20);
        Assert.Contains("PopEnd", events);
    }

    [Fact]
    public void Looping_state_fires_its_events_every_round()
    {
        using var host = new TestHost();
        var go = new GameObject("Pulse");
        var anim = go.AddComponent<Animator>();
        anim.AddState("Pulse", 0.5f, loop: true).Event(0.5f, "Beat");
        int beats = 0;
        anim.On("Beat", () => beats++);
        // 121 frames are just over 2 s, or four rounds of 30 frames. The beats fall at 0.25, 0.75,
        // 1.25 and 1.75 s, and the next is not due until 2.25 s.
        host.Step(60 * 2 + 1);
        Assert.Equal(4, beats);
        Assert.Equal("Pulse", anim.CurrentState);
    }

    [Fact]
    public void Frame_animation_cycles_sprites_at_its_rate_and_drives_the_image()
    {
        using var host = new TestHost();
        var lib = new SpriteLibrary();
        GameObject go;
        Picture picture;
        FrameAnimation fa;
        // The components are added and configured inside the build scope, so the first sprite is
        // already on the picture when the scope closes, before any frame is stepped.
        using (EngineCore.BeginBuild())
        {
            go = new GameObject("Spinner");
            picture = go.AddComponent<Picture>();
            fa = go.AddComponent<FrameAnimation>();
            fa.frames = [lib.Get("coin"), lib.Get("star"), lib.Get("lock")];
            fa.frameRate = 10;
        }
        Assert.Same(fa.frames[0], fa.CurrentSprite);
        Assert.Same(fa.frames[0], picture.sprite);
        host.Step(6); // 0.1 s
        Assert.Equal(1, fa.CurrentFrame);
        Assert.Same(fa.frames[1], picture.sprite);
        // 18 frames in all at 6 per sprite: three sprites have had their turn and the index is
        // back at 0.
        host.Step(12); // 0.3 s: wrapped round
        Assert.Equal(0, fa.CurrentFrame);

        bool finished = false;
        fa.loop = false;
        fa.Finished += () => finished = true;
        fa.Play();
        // The same 0.3 s without looping ends the run, and the last sprite stays up instead of the
        // first coming back.
        host.Step(18);
        Assert.True(finished);
        Assert.False(fa.IsPlaying);
        Assert.Same(fa.frames[2], fa.CurrentSprite);
    }
}
