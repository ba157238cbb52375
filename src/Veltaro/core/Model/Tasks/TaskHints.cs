namespace Veltaro;

/// <summary>
/// The task badge's state, refreshed by the hint pass once a second for the selected country: some task waits to
/// be collected. While none waits, the pass marks the first open task whose goal is met finished (at most one a
/// pass) and saves.
/// </summary>
public static class TaskHints
{
    public const string CheckTasksName = "CheckTasks";

    // one host's task badge and the news question
    private sealed class State
    {
        public bool HasFinishedTasks;
        public Func<Task, bool>? LeftToNews;
    }

    private static State S => GameContext.Current.Part<State>();

    public static bool hasFinishedTasks { get => S.HasFinishedTasks; private set => S.HasFinishedTasks = value; }

    /// <summary>
    /// Whether the news will announce a task: a news task not yet announced is then left to the news, which finishes
    /// it when it shows it (else this pass, once a second, would always finish it first and its news never show).
    /// Unset, or answering false (no news panel, news muted), the pass finishes every task itself.
    /// </summary>
    public static Func<Task, bool>? leftToNews { get => S.LeftToNews; set => S.LeftToNews = value; }

    public static void CheckTasks(Country? country)
    {
        State s = S;
        if (country?.taskManager is not TaskManager tasks)
        {
            s.HasFinishedTasks = false;
            return;
        }
        lock (country.EconomyLock)
        {
            s.HasFinishedTasks = tasks.HasFinishedTasks();
            if (s.HasFinishedTasks)
                return;
            IReadOnlyList<Task> list = tasks.Tasks;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { isNews: true, IsNewsPresented: false } news && s.LeftToNews?.Invoke(news) == true)
                    continue;
                if (tasks.CheckTaskIsFinished(list[i]))
                {
                    s.HasFinishedTasks = true;
                    return;
                }
            }
        }
    }
}
