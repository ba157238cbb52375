/*
 * Checks in which frame a coroutine goes on after each kind of wait, and what ends it early.
 * Routines run on an empty Runner component, the host is stepped by hand at 1/60 s a frame, and
 * the routines write frame numbers or names into lists that the tests compare. StartCoroutine runs
 * a routine up to its first yield at once; the rest needs stepped frames.
 */
using System.Collections;
using Veltaro.Engine;

namespace Veltaro.Engine.Tests;

public sealed class CoroutineTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Runner _runner;

    public CoroutineTests()
    {
        _runner = new GameObject("runner").AddComponent<Runner>();
        // One frame is run before each test, so the runner is already part of a running scene.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component { }

    /// <summary>
    /// Notes the frame in which the wait ended, so a test can check both that it ended and when.
    /// </summary>
    private static IEnumerator Wait(YieldInstruction y, List<int> done)
    {
        yield return y;
        done.Add(Time.frameCount);
    }

    [Fact]
    public void WaitForSeconds_FinishesAfterThatMuchScaledTime()
    {
        var done = new List<int>();
        int start = Time.frameCount;
        _runner.StartCoroutine(Wait(new WaitForSeconds(0.5f), done));
        // 0.5 s is 30 frames of 1/60 s: still waiting after 29, done in the 30th.
        _host.Step(29);
        Assert.Empty(done);
        _host.Step(1);
        Assert.Equal([start + 30], done);
    }

    [Fact]
    public void AtTimeScaleZero_ScaledWaitsStand_RealtimeWaitsRun()
    {
        var scaled = new List<int>();
        var real = new List<int>();
        Time.timeScale = 0;
        _runner.StartCoroutine(Wait(new WaitForSeconds(0.1f), scaled));
        _runner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), real));
        _host.Step(30);
        Assert.Empty(scaled);
        Assert.Single(real);
        Time.timeScale = 1;
        // The scaled wait gained nothing in the 30 frames at scale zero, so it still needs its
        // whole 0.1 s: six frames, and one to spare for rounding.
        _host.Step(7);
        Assert.Single(scaled);
    }

    [Fact]
    public void NullWaitsOneFrame_EndOfFrameResumesInTheSameFrame_NestedRoutinesRunInline()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add($"inner@{Time.frameCount}");
            yield return null;
            log.Add($"inner-done@{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            log.Add($"start@{Time.frameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"eof@{Time.frameCount}");
            yield return Inner();
            log.Add($"after@{Time.frameCount}");
        }
        int f = Time.frameCount;
        _runner.StartCoroutine(Outer());
        _host.Step(3);
        // The start is logged inside StartCoroutine, in frame f. The end-of-frame wait is over in
        // the next frame stepped, f + 1, where Inner also begins without losing a frame. Its null
        // costs one frame, and Outer goes on in the same frame that Inner finishes.
        Assert.Equal([$"start@{f}", $"eof@{f + 1}", $"inner@{f + 1}", $"inner-done@{f + 2}", $"after@{f + 2}"], log);
    }

    [Fact]
    public void StoppingByHandle_OrDisablingTheOwner_EndsTheRoutine()
    {
        var done = new List<int>();
        // The condition is true from the start, so only the stop can keep the routine from
        // finishing in the next frame.
        Coroutine a = _runner.StartCoroutine(Wait(new WaitUntil(() => true), done));
        _runner.StopCoroutine(a);
        _host.Step(2);
        Assert.Empty(done);
        Assert.True(a.IsDone);

        bool flag = false;
        Coroutine b = _runner.StartCoroutine(Wait(new WaitUntil(() => flag), done));
        _runner.gameObject.SetActive(false);
        // Set after the owner was disabled: a routine that was still alive would now finish and
        // fill the list.
        flag = true;
        _host.Step(2);
        Assert.Empty(done);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void YieldingAHandle_WaitsForThatRoutine()
    {
        var order = new List<string>();
        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.1f);
            order.Add("child");
        }
        IEnumerator Parent()
        {
            yield return _runner.StartCoroutine(Child());
            order.Add("parent");
        }
        _runner.StartCoroutine(Parent());
        // Ten frames are 0.167 s, enough for the child's 0.1 s and for the parent to go on after
        // it.
        _host.Step(10);
        Assert.Equal(["child", "parent"], order);
    }
}

/// <summary>
/// Unlike the class above, steps no frame beforehand, so the routine starts before the host's first
/// step.
/// </summary>
public sealed class CoroutineStartOutsideFrameTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component { }

    [Fact]
    public void ARoutineStartedBetweenFrames_ResumesInTheNextFrame()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var frames = new List<int>();
        System.Collections.IEnumerator Routine()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }
        int before = Time.frameCount;
        runner.StartCoroutine(Routine());
        _host.Step();
        Assert.Equal([before, before + 1], frames);
    }
}
