/*
 * Checks that engine state such as the scene, the clock and the log belongs to an EngineContext
 * and not to the process. One test runs two hosts at once on separate threads, another follows the
 * current context into started threads, pool work and an entered scope. The last asks one context
 * for the same part from many threads and counts how many instances come back.
 */
namespace Veltaro.Engine.Tests;

/// <summary>Each host keeps its own world: two hosts at once on two threads, and the work a host starts.</summary>
public sealed class EngineContextTests
{
    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void TwoHostsOnTwoThreads_RunTheirOwnScenes_Clocks_AndLogs()
    {
        using var bothBuilt = new Barrier(2);
        (int Roots, int Frames, int Updates, int Logged, float Scale) Run(string name, int frames, float scale)
        {
            // a thread inherits its starter's host: each gets a host of its own
            EngineContext.Use(new EngineContext());
            using var host = new TestHost();
            var logged = new List<string>();
            Log.MessageLogged += (_, text, _) => logged.Add(text);
            new GameObject(name).AddComponent<Counter>();
            Time.timeScale = scale;
            // Both threads build their scene and set their time scale before either steps, so
            // state shared between them would show in the results. The time limit keeps one thread
            // from waiting for ever if the other fails.
            bothBuilt.SignalAndWait(TimeSpan.FromSeconds(10));
            host.Step(frames);
            Log.Info(name);
            return (EngineCore.RootObjects.Count, Time.frameCount, host.Get(name).GetComponent<Counter>()!.Updates, logged.Count(t => t == name), Time.timeScale);
        }

        (int, int, int, int, float) one = default, two = default;
        var first = new Thread(() => one = Run("one", 30, 2f));
        var second = new Thread(() => two = Run("two", 50, 0.5f));
        first.Start();
        second.Start();
        // The results are read only after both threads have ended, so their writes to the captured
        // variables are complete.
        Assert.True(first.Join(TimeSpan.FromSeconds(30)) && second.Join(TimeSpan.FromSeconds(30)));

        // Updates follow the frames and not the time scale: 30 frames at double speed are still 30
        // updates.
        Assert.Equal((1, 30, 30, 1, 2f), one);
        Assert.Equal((1, 50, 50, 1, 0.5f), two);
    }

    [Fact]
    public void WorkAHostStarts_SeesThatHost_AndAnEnteredContextEndsWithItsScope()
    {
        using var host = new TestHost();
        EngineContext mine = EngineContext.Current;
        Assert.Same(mine, host.Context);

        Assert.Same(mine, OnThreadPool());
        EngineContext? onThread = null;
        var thread = new Thread(() => onThread = EngineContext.Current);
        thread.Start();
        thread.Join();
        Assert.Same(mine, onThread);

        var other = new EngineContext();
        using (EngineContext.Enter(other))
        {
            Assert.Same(other, EngineContext.Current);
            Assert.Same(other, OnThreadPool());
            // A new context begins with an empty scene, whatever the outer one holds.
            Assert.Empty(EngineCore.RootObjects);
        }
        Assert.Same(mine, EngineContext.Current);
    }

    // the context a work item on the thread pool sees
    private static EngineContext? OnThreadPool()
    {
        EngineContext? seen = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            seen = EngineContext.Current;
            done.Set();
        });
        // Waits for the work item before the event is disposed and the variable read; the limit
        // turns lost work into a failure.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        return seen;
    }

    private sealed class Tally
    {
        public int Count;
    }

    [Fact]
    public void APart_IsMadeOnce_PerContext_EvenWhenManyThreadsAskAtOnce()
    {
        var context = new EngineContext();
        var seen = new System.Collections.Concurrent.ConcurrentBag<Tally>();
        Parallel.For(0, 64, _ => Interlocked.Increment(ref Add(seen, context.Part<Tally>()).Count));
        Assert.Single(seen.Distinct());
        // All 64 increments must be in the instance kept; one made twice in a race would have
        // taken some of them away.
        Assert.Equal(64, context.Part<Tally>().Count);
        Assert.NotSame(context.Part<Tally>(), new EngineContext().Part<Tally>());
    }

    /// <summary>
    /// Notes the instance and hands it back, so a single call to Part serves both the record and
    /// the increment.
    /// </summary>
    private static Tally Add(System.Collections.Concurrent.ConcurrentBag<Tally> bag, Tally t)
    {
        bag.Add(t);
        return t;
    }
}
