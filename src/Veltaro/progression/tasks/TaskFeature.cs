namespace Veltaro.Tasks.Components;

/// <summary>The task list and its module button.</summary>
[FeatureTemplate("TaskPanel", TemplateMade.ByScene)]
public sealed class TaskFeature : IGameFeature
{
    public int Order => 100;
    public void RegisterTemplates(GameSceneNames scenes) => TaskTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        // the tasks' button opens and closes the task list; its badge shows while a task waits to be collected
        OnClickShowTaskPanel? tasks = null;
        Button taskButton = hud.bottomBar.AddModule(GameModule.Achievements, ModuleArt.NameKey(GameModule.Achievements),
            () => tasks?.OnClick(), OnClickShowTaskPanel.HasFinishedTasks);
        tasks = taskButton.gameObject.AddComponent<OnClickShowTaskPanel>();
    }

    public IEnumerable<FeatureShowcase> Showcases => [new("tasks", Show)];

    /// <summary>The opening's first tasks collected and the next ones found finished or open, in the task list.</summary>
    private static IEnumerator Show(ShowcaseStage stage)
    {
        Country country = stage.Country;
        if (country.taskManager is not TaskManager tasks)
            yield break;
        yield return CollectOpening(tasks);
        // a stock of wheat (the next task) and savings: two follow-ups open, one of them met
        lock (country.EconomyLock)
        {
            country.GetProduct(30201)?.Add(new BigInteger(100));
            country.Money?.Add(new BigInteger(5000));
        }
        yield return ShowcaseStage.Frames(90);
        if (tasks.GetTasks(TaskStatus.Finished).FirstOrDefault() is { } stock)
            tasks.Award(stock, false);

        ModuleFlying.Instance?.Close();
        yield return ShowcaseStage.Frames(120);
        TaskPanel.Instance?.Show();
    }

    /// <summary>Opens the tasks and collects the opening's first three, each once a hint pass finds it done.</summary>
    public static IEnumerator CollectOpening(TaskManager tasks)
    {
        Player.SetModuleUnlocked(GameModule.Achievements);
        for (int round = 0; round < 3; round++)
        {
            yield return ShowcaseStage.Frames(90);
            if (tasks.GetTasks(TaskStatus.Finished).FirstOrDefault() is { } done)
                tasks.Award(done, false);
        }
    }
}
