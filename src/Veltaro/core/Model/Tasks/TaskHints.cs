namespace Veltaro;

/// <summary>
/// The task badge's state, refreshed by the hint pass once a second for the selected country: some task waits to
/// be collected. While none waits, the pass marks the first open task whose goal is met finished (at most one a
/// pass) and saves.
/// </summary>
public static class TaskHints
{
    public const string CheckTasksName = "CheckTasks";

    public static bool hasFinishedTasks { get; private set; }

    /// <summary>
    /// Whether the news will announce a task: a news task not yet announced is then left to the news, which finishes
    /// it when it shows it (else this pass, once a second, would always finish it first and its news never show).
    /// Unset, or answering false (no news panel, news muted), the pass finishes every task itself.
    /// </summary>
    public static Func<Task, bool>? leftToNews;

    public static void CheckTasks(Country? country)
    {
        if (country?.taskManager is not TaskManager tasks)
        {
            hasFinishedTasks = false;
            return;
        }
        lock (country.EconomyLock)
        {
            hasFinishedTasks = tasks.HasFinishedTasks();
            if (hasFinishedTasks)
                return;
            IReadOnlyList<Task> list = tasks.Tasks;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { isNews: true, IsNewsPresented: false } news && leftToNews?.Invoke(news) == true)
                    continue;
                if (tasks.CheckTaskIsFinished(list[i]))
                {
                    hasFinishedTasks = true;
                    return;
                }
            }
        }
    }

    internal static void Reset()
    {
        hasFinishedTasks = false;
        leftToNews = null;
    }
}
