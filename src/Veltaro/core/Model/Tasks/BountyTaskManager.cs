namespace Veltaro;

/// <summary>
/// One country's bounty chain in order and its current task (the first not collected; null once all are). Made by
/// the bounty button for the selected country; the panel uses the same one.
/// </summary>
public sealed class BountyTaskManager
{
    public Country? country;

    public readonly List<BountyTask> BountyTasks = new();

    public BountyTask? currentBountyTask;

    /// <summary>For the selected country.</summary>
    public BountyTaskManager() => Init(Sample.ItemManager?.GetSelected<Country>());

    /// <summary>For a given country.</summary>
    public BountyTaskManager(int countryId) => Init(Sample.ItemManager?.Get(countryId) as Country);

    public BountyTaskManager(Country? country) => Init(country);

    public void Init(Country? owner)
    {
        country = owner;
        InitBountyTasks();
        ResetCurrentBountyTask();
    }

    /// <summary>The chain: the country's bounty tasks in sample order, each put in after its prefix task.</summary>
    public void InitBountyTasks()
    {
        BountyTasks.Clear();
        if (country == null)
            return;
        foreach (BountyTask t in Sample.ItemManager?.GetListAll<BountyTask>() ?? [])
        {
            if (t.formCountry == country.sid)
                InsertTask(t);
        }
    }

    /// <summary>
    /// Into an empty chain a task goes first, whatever its prefix; otherwise right after the task its prefix names. A
    /// task whose prefix is 0 or not (yet) in the chain is left out; false then.
    /// </summary>
    public bool InsertTask(BountyTask task)
    {
        if (BountyTasks.Count == 0)
        {
            BountyTasks.Add(task);
            return true;
        }
        if (task.prefixBountyTaskId <= 0)
            return false;
        int at = BountyTasks.FindIndex(t => t.sid == task.prefixBountyTaskId);
        if (at < 0)
            return false;
        BountyTasks.Insert(at + 1, task);
        return true;
    }

    public void ResetCurrentBountyTask()
    {
        currentBountyTask = null;
        foreach (BountyTask t in BountyTasks)
        {
            if (!t.IsFinish)
            {
                currentBountyTask = t;
                return;
            }
        }
    }

    /// <summary>Works every task's requirements out again, in chain order.</summary>
    public void Refresh()
    {
        for (int i = 0; i < BountyTasks.Count; i++)
            BountyTasks[i].RefreshRecipeState();
    }

    /// <summary>
    /// Collects a task of the chain through the panel: a collected task and one whose requirements are not all met
    /// (its flags as last refreshed) change nothing; otherwise the reward is paid, the collection reported, the
    /// store saved and the current task moves on.
    /// </summary>
    public BountyCollectOutcome Collect(BountyTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsFinish)
            return BountyCollectOutcome.AlreadyCollected;
        if (!task.IsOpen || !task.IsCanReward || !task.Receive(false))
            return BountyCollectOutcome.NotReady;
        AnalyticsHelper.BountyTaskFine(task.formCountry, task.sid);
        PreferencesFactory.Save();
        ResetCurrentBountyTask();
        return BountyCollectOutcome.Collected;
    }

    /// <summary>Logs the country's bounty tasks that the chain leaves out (listed before their prefix, or a second start).</summary>
    public static void ReportChainFaults(Country country)
    {
        var chain = new BountyTaskManager(country);
        foreach (BountyTask t in Sample.ItemManager?.GetListAll<BountyTask>() ?? [])
        {
            if (t.formCountry == country.sid && !chain.BountyTasks.Contains(t))
                GameDebug.LogError(t + " of " + country + " is left out of its bounty chain: its prefix " + t.prefixBountyTaskId + " is not listed before it");
        }
    }
}
