namespace Veltaro;

/// <summary>
/// A task as the news panel sees it: a task marked as news is announced once its goal is met, and the news'
/// button collects its reward.
/// </summary>
public interface INewsTask
{
    /// <summary>The task is marked as news.</summary>
    bool isNews { get; }

    /// <summary>Its news has been shown (saved with the task).</summary>
    bool IsNewsPresented { get; }

    /// <summary>The task is open and being worked on (not hidden behind its pre-tasks, not finished or collected).</summary>
    bool IsProcessing { get; }

    /// <summary>The task's goal is met now (recomputed from the country).</summary>
    bool IsFinished();

    string NewsTitle { get; }

    string NewsContent { get; }

    string NewsSummary { get; }

    /// <summary>The task's picture.</summary>
    Veltaro.Engine.Sprite? Icon { get; }

    /// <summary>Marks the task finished and its news presented, stores the country's record and saves the preferences.</summary>
    void PresentAsNews();

    /// <summary>Collects the reward of a finished task (not yet collected) through its country; false when there was nothing to collect.</summary>
    bool CollectNews();
}
