using System.Runtime.CompilerServices;

namespace Veltaro;

/// <summary>
/// A country's news tasks as the news panel sees them. The list of a country is made once (the news tasks are
/// fixed by the content) and handed out again, so the news check allocates nothing when nothing changes.
/// </summary>
public sealed class TaskNews : INewsTask
{
    private static readonly ConditionalWeakTable<TaskManager, List<INewsTask>> Lists = new();

    private readonly TaskManager _manager;
    private readonly Task _task;

    private TaskNews(TaskManager manager, Task task)
    {
        _manager = manager;
        _task = task;
    }

    /// <summary>The country's news tasks in task order (collected ones included; they never show again).</summary>
    public static IReadOnlyList<INewsTask> Of(Country country)
    {
        if (country.taskManager is not TaskManager manager)
            return [];
        return Lists.GetValue(manager, static m =>
        {
            var list = new List<INewsTask>();
            foreach (Task t in m.Tasks)
            {
                if (t.isNews)
                    list.Add(new TaskNews(m, t));
            }
            return list;
        });
    }

    public Task Task => _task;

    public bool isNews => _task.isNews;

    public bool IsNewsPresented => _task.IsNewsPresented;

    public bool IsProcessing => _task.Status == TaskStatus.Processing;

    public bool IsFinished() => _manager.IsFinished(_task);

    public string NewsTitle => _task.NewsTitle;

    /// <summary>The story with the task's target filled in, as the task writes it.</summary>
    public string NewsContent => _task.NewsContent;

    public string NewsSummary => _task.NewsSummary;

    public Veltaro.Engine.Sprite? Icon => _task.GetIcon();

    public void PresentAsNews()
    {
        if (_task.Status == TaskStatus.Processing)
            _task.Status = TaskStatus.Finished;
        _task.IsNewsPresented = true;
        _manager.Country.UpdatePlayerPrefs();
        PreferencesFactory.Save();
    }

    public bool CollectNews()
    {
        if (_task.Status != TaskStatus.Finished)
            return false;
        _manager.Award(_task, force: false);
        return _task.Status == TaskStatus.Awarded;
    }
}
