/*
 * Exercises the two jobs of MultiThreadManager: running tasks beside the main thread, and bringing
 * actions back to the main thread on a later frame. xUnit builds a new instance of the class for
 * each test, so each gets its own TestHost, and Dispose resets the game context after it. All
 * tests but one first add the manager component, because work is refused without it. Frames
 * advance only through _host.Step, while GateTask lets a test hold a task in the middle of its run
 * and look at it.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class MultiThreadManagerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private static MultiThreadManager StartManager()
    {
        var m = new GameObject("MultiThreadManager").AddComponent<MultiThreadManager>();
        Assert.True(MultiThreadManager.IsActive);
        return m;
    }

    /// <summary>
    /// Entered tells the test that Run has begun, and Release lets it finish. The wait ends after
    /// ten seconds in any case, so a test that fails before releasing does not leave the thread
    /// blocked for good. Runs and Closes are raised with Interlocked because they may change on
    /// different threads.
    /// </summary>
    private sealed class GateTask : BaseAsyncTask
    {
        public readonly ManualResetEventSlim Release = new(false);
        public readonly ManualResetEventSlim Entered = new(false);
        public int Runs;
        public int Closes;
        public Exception? Throw;

        public override void Close() => Interlocked.Increment(ref Closes);

        public override void Run()
        {
            Interlocked.Increment(ref Runs);
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            if (Throw != null)
                throw Throw;
        }
    }

    private static void WaitUntil(Func<bool> condition)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(60)), "condition not reached in time"); // a busy machine is slow, never this slow
    }

    [Fact]
    public void Without_a_manager_nothing_runs_and_nothing_is_queued()
    {
        var task = new GateTask();
        Assert.False(MultiThreadManager.AddAsyncTask(task));
        Assert.False(MultiThreadManager.RunOnMainThread(() => throw new InvalidOperationException("must not run")));
        // Leaves a wrongly started task some time to show up in Runs before the count is checked.
        Thread.Sleep(50);
        Assert.Equal(0, task.Runs);
        Assert.False(task.isRunning);
        Assert.Equal(0, MultiThreadManager.TaskCount);
    }

    [Fact]
    public void A_failing_task_is_logged_and_cleaned_up_and_the_process_goes_on()
    {
        StartManager();
        using var log = new LogCapture();
        var task = new GateTask { Throw = new InvalidOperationException("boom in task") };
        Assert.True(MultiThreadManager.AddAsyncTask(task));
        task.Entered.Wait(TimeSpan.FromSeconds(10));
        Assert.True(task.isRunning);
        Assert.Contains(task, MultiThreadManager.Tasks);
        task.Release.Set();
        WaitUntil(() => !task.isRunning);
        // Checked as soon as isRunning turns false, so the manager must have removed the task and
        // logged its exception before it clears that flag.
        Assert.Equal(0, MultiThreadManager.TaskCount);
        Assert.Contains(log.Errors, e => e.Contains("boom in task"));

        // The same task can run again, and so can others.
        task.Throw = null;
        Assert.True(MultiThreadManager.AddAsyncTask(task));
        // Release is still set from the first run, so the second passes the gate at once.
        WaitUntil(() => task.Runs == 2 && !task.isRunning);
    }

    private sealed class WhereTask : BaseAsyncTask
    {
        public GameContext? Game;

        public override void Close() { }

        /// <summary>
        /// Notes the context seen from inside the task, for comparison with that of the thread that
        /// added it.
        /// </summary>
        public override void Run() => Game = GameContext.Current;
    }

    [Fact]
    public void A_task_works_on_the_game_that_started_it_and_leaves_that_games_list()
    {
        StartManager();
        var task = new WhereTask();
        Assert.True(MultiThreadManager.AddAsyncTask(task));
        WaitUntil(() => !task.isRunning);
        Assert.Same(GameContext.Current, task.Game);
        Assert.Equal(0, MultiThreadManager.TaskCount);
    }

    [Fact]
    public void A_task_is_never_started_twice_at_once()
    {
        StartManager();
        var task = new GateTask();
        int started = 0;
        // Sixteen calls compete for one task. The closed gate keeps it running meanwhile, so a
        // late call cannot find it finished and rightly start it again.
        Parallel.For(0, 16, _ =>
        {
            if (MultiThreadManager.AddAsyncTask(task))
                Interlocked.Increment(ref started);
        });
        Assert.Equal(1, started);
        Assert.True(task.isRunning); // from the start on, before its thread got going
        task.Release.Set();
        WaitUntil(() => !task.isRunning);
        Assert.Equal(1, task.Runs);
    }

    [Fact]
    public void Main_thread_actions_run_once_next_frame_in_queue_order()
    {
        StartManager();
        _host.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        var threads = new List<int>();
        void Record(string name)
        {
            ran.Add(name);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        var t1 = new Thread(() => { MultiThreadManager.RunOnMainThread(() => Record("a1")); MultiThreadManager.RunOnMainThread(() => Record("a2")); });
        t1.Start();
        // Waiting for t1 to end before t2 starts fixes the queue order as a1, a2, b1.
        t1.Join();
        var t2 = new Thread(() => MultiThreadManager.RunOnMainThread(() =>
        {
            Record("b1");
            // Queued while the actions of a frame are running, so it waits for the following frame
            // and is missing from the first result.
            MultiThreadManager.RunOnMainThread(() => Record("late"));
        }));
        t2.Start();
        t2.Join();
        // Sits between b1 and after-failure in the queue. Its exception must end up in the log and
        // not stop the actions behind it.
        MultiThreadManager.RunOnMainThread(() => throw new InvalidOperationException("bad action"));
        MultiThreadManager.RunOnMainThread(() => Record("after-failure"));
        // Even the calls made on the main thread itself are only queued, so nothing has run yet.
        Assert.Empty(ran);

        using var log = new LogCapture();
        _host.Step();
        Assert.Equal(["a1", "a2", "b1", "after-failure"], ran);
        Assert.Contains(log.Errors, e => e.Contains("bad action"));
        _host.Step();
        Assert.Equal(["a1", "a2", "b1", "after-failure", "late"], ran);
        // Three further frames add nothing: the five entries show that an action leaves the queue
        // once it has run.
        _host.Step(3);
        Assert.Equal(5, ran.Count);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Tear_down_closes_running_tasks_without_waiting()
    {
        MultiThreadManager m = StartManager();
        var task = new GateTask();
        MultiThreadManager.AddAsyncTask(task);
        // The task must be inside Run before the manager goes, or the test would not cover a task
        // in progress.
        Assert.True(task.Entered.Wait(TimeSpan.FromSeconds(60)), "the task never started");
        EngineCore.DestroyImmediate(m.gameObject);
        Assert.False(MultiThreadManager.IsActive);
        Assert.Equal(1, task.Closes);
        // Close has been called once, yet the task still waits at its gate, which shows that
        // destroying the manager did not wait for it.
        Assert.True(task.isRunning);
        task.Release.Set();
        WaitUntil(() => !task.isRunning);
        // The task leaves the list when it ends, even though the manager is already gone.
        Assert.Equal(0, MultiThreadManager.TaskCount);
    }
}
