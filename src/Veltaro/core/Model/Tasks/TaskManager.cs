namespace Veltaro;

/// <summary>
/// One country's tasks, in sample order (also the order of every listing and of the record): the goal tests, the
/// collection and the task block of the country record. Main thread; the goal tests read the stock, money and
/// buildings under the country's economy lock.
/// </summary>
public sealed class TaskManager : ICountryTaskManager
{
    public const int DATA_VER = 2;

    /// <summary>Task sid to task, for the country's tasks.</summary>
    public readonly Dictionary<int, Task> Entries = new();

    private readonly List<Task> _ordered = new();

    public Country Country { get; }

    public TaskManager(Country country)
    {
        Country = country;
        foreach (Task t in Sample.ItemManager?.GetListAll<Task>() ?? [])
        {
            if (t.countryId == country.sid && Entries.TryAdd(t.sid, t))
                _ordered.Add(t);
        }
        foreach (Task t in _ordered)
        {
            foreach (int pre in t.preTaskIds ?? [])
            {
                if (!Entries.ContainsKey(pre))
                    GameDebug.LogError(t + " of " + country + " waits for task " + pre + ", which is not one of the country's: it stays hidden");
            }
        }
        BountyTaskManager.ReportChainFaults(country);
    }

    /// <summary>The country's tasks in order.</summary>
    public IReadOnlyList<Task> Tasks => _ordered;

    // ---- goals ----

    /// <summary>The task's goal is met now (a finished or collected task always is; a hidden one is tested too).</summary>
    public bool IsFinished(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.Status is TaskStatus.Finished or TaskStatus.Awarded)
            return true;
        lock (Country.EconomyLock)
        {
            switch (task.taskType)
            {
                case TaskType.Deed:
                    return CountOpenPlots(Country) >= task.TargetCount;
                case TaskType.Building:
                    if (task.factoryId <= 0)
                        return true;
                    return CountBuildings(Country, task.factoryId, task.factoryStar, task.factoryLevel) >= task.TargetCount;
                case TaskType.Product:
                    return task.Product is not { } product || product.Count >= task.value;
                case TaskType.MoneyStock:
                    return Country.Money is { } money && money.Value >= task.value;
                case TaskType.Revenue:
                    // the income a second the money bar shows (MoneyPerMinute already carries the offline multiplier)
                    return Country.IncomePerSecond >= task.value;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// How far an open task is toward its target, as the goal counts it: the plots, the buildings, the stock, the money
    /// or the income a second; a goal of one building at a level counts the best such building's level ("7/10").
    /// What is reached is capped at the target; a met goal is its target.
    /// </summary>
    public (BigInteger Reached, BigInteger Target) Progress(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        BigInteger target = task.value;
        if (task.taskType == TaskType.Building && task.TargetCount == 1 && task.factoryLevel >= 2)
            target = new BigInteger(task.factoryLevel);
        if (IsFinished(task))
            return (target, target);
        BigInteger reached;
        lock (Country.EconomyLock)
        {
            reached = task.taskType switch
            {
                TaskType.Deed => new BigInteger(CountOpenPlots(Country)),
                TaskType.Building when task.TargetCount == 1 && task.factoryLevel >= 2 =>
                    new BigInteger(BestLevel(Country, task.factoryId, task.factoryStar)),
                TaskType.Building => new BigInteger(CountBuildings(Country, task.factoryId, task.factoryStar, task.factoryLevel)),
                TaskType.Product => task.Product?.Count ?? new BigInteger(),
                TaskType.MoneyStock => Country.Money?.Value ?? new BigInteger(),
                TaskType.Revenue => Country.IncomePerSecond,
                _ => new BigInteger(),
            };
        }
        return (reached > target ? target : reached, target);
    }

    /// <summary>The highest level of a built factory at that star (0 for none).</summary>
    private static int BestLevel(Country country, int factoryId, int star)
    {
        int best = 0;
        foreach (Area a in country.Areas)
        {
            foreach (Deed d in a.Deeds)
            {
                if (d.IsConstructed && d.building.factoryId == factoryId && d.building.star == star)
                    best = Math.Max(best, d.building.level);
            }
        }
        return best;
    }

    /// <summary>Area by area, the plots from the first up to (not including) the first one still locked.</summary>
    public static int CountOpenPlots(Country country)
    {
        int n = 0;
        IReadOnlyList<Area> areas = country.Areas;
        for (int a = 0; a < areas.Count; a++)
        {
            IReadOnlyList<Deed> deeds = areas[a].Deeds;
            for (int d = 0; d < deeds.Count && deeds[d].IsUnlocked; d++)
                n++;
        }
        return n;
    }

    /// <summary>Built plots running the factory at a star above <paramref name="star"/>, or at it and at least <paramref name="level"/>.</summary>
    public static int CountBuildings(Country country, int factoryId, int star, int level)
    {
        int n = 0;
        IReadOnlyList<Area> areas = country.Areas;
        for (int a = 0; a < areas.Count; a++)
        {
            IReadOnlyList<Deed> deeds = areas[a].Deeds;
            for (int d = 0; d < deeds.Count; d++)
            {
                Deed deed = deeds[d];
                if (!deed.IsConstructed)
                    continue;
                Building b = deed.building;
                if (b.factoryId == factoryId && (b.star > star || (b.star == star && b.level >= level)))
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Marks an open task finished when its goal is met and saves the country and the preference store; true when
    /// it changed.
    /// </summary>
    public bool CheckTaskIsFinished(Task task)
    {
        if (task.Status != TaskStatus.Processing || !IsFinished(task))
            return false;
        task.Status = TaskStatus.Finished;
        Country.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        return true;
    }

    // ---- collecting ----

    /// <summary>
    /// Collects a finished task (any task with <paramref name="force"/>): the reward pays and the preference store is
    /// saved first, then the task is collected, its follow-ups open and the country record is written. A crash
    /// between the two writes can leave the task to collect again, never lose its prize. A missing reward pays
    /// nothing and the task is collected all the same. Returns the reward paid, or null.
    /// </summary>
    public Reward? Award(Task task, bool force)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!Entries.TryGetValue(task.sid, out Task? own) || !ReferenceEquals(own, task))
            return null;
        if (task.Status == TaskStatus.Awarded || (!force && task.Status != TaskStatus.Finished))
            return null;
        Reward? reward = task.rewardId > 0 ? Sample.ItemManager?.Get(task.rewardId) as Reward : null;
        if (reward != null)
            reward.Award(true);
        else if (task.rewardId > 0)
            GameDebug.LogError(task + ": reward " + task.rewardId.ToString(CultureInfo.InvariantCulture) + " not found; collected without a prize");
        // the mark that it was paid goes to disk in the same write as the prize, so the next launch knows either way
        EnsureMarked();
        PreferencesFactory.SetBool(PaidKey(task.sid), true);
        PreferencesFactory.Save();
        task.Status = TaskStatus.Awarded;
        TryProcessNextTasks();
        Country.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        AnalyticsHelper.TaskFine(task.countryId, task.sid);
        return reward;
    }

    // ---- follow-ups and lists ----

    /// <summary>
    /// Opens every hidden task whose pre-tasks are all collected tasks of this country (a pre-task of another
    /// country keeps it hidden for good); true when one opened.
    /// </summary>
    public bool TryProcessNextTasks()
    {
        bool any = false;
        foreach (Task t in _ordered)
        {
            if (t.Status != TaskStatus.Hidden)
                continue;
            bool ready = true;
            foreach (int pre in t.preTaskIds ?? [])
            {
                if (!Entries.TryGetValue(pre, out Task? p) || p.Status != TaskStatus.Awarded)
                {
                    ready = false;
                    break;
                }
            }
            if (ready)
            {
                t.Status = TaskStatus.Processing;
                any = true;
            }
        }
        return any;
    }

    public bool HasFinishedTasks() => HasStatus(TaskStatus.Finished);

    /// <summary>Some task is not collected yet.</summary>
    public bool HasTasks()
    {
        foreach (Task t in _ordered)
        {
            if (t.Status != TaskStatus.Awarded)
                return true;
        }
        return false;
    }

    private bool HasStatus(TaskStatus status)
    {
        foreach (Task t in _ordered)
        {
            if (t.Status == status)
                return true;
        }
        return false;
    }

    /// <summary>A new list of the tasks with that status, in order.</summary>
    public List<Task> GetTasks(TaskStatus status) => _ordered.FindAll(t => t.Status == status);

    /// <summary>A new list of the tasks not collected yet, in order.</summary>
    public List<Task> GetNonAwardedTasks()
    {
        var list = new List<Task>();
        foreach (Task t in _ordered)
        {
            if (t.Status != TaskStatus.Awarded)
                list.Add(t);
        }
        return list;
    }

    // ---- the task block ----

    /// <summary>Bytes of one entry: sid, status and (from version 2) the news flag.</summary>
    public static int EntryBytes(int version) => version >= 2 ? 6 : 5;

    public void Write(IBufferWriter w)
    {
        w.Write(DATA_VER);
        w.Write(_ordered.Count);
        foreach (Task t in _ordered)
        {
            w.Write(t.sid);
            w.Write((byte)t.Status);
            w.Write(t.IsNewsPresented);
        }
    }

    /// <summary>
    /// Reads the block: entries of tasks the country does not have are read and dropped, a status out of range is
    /// logged and leaves its task as it was; a count the bytes left cannot hold is logged and nothing is applied.
    /// </summary>
    public void Read(IBufferReader r)
    {
        int version = r.ReadInt32();
        int count = r.ReadInt32();
        long left = r.ReadableBytes();
        if (count < 0 || (long)count * EntryBytes(version) > left)
        {
            GameDebug.LogError(Country + ": task block of " + count + " entries in " + left + " bytes; the statuses of the configuration are kept");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            int sid = r.ReadInt32();
            byte status = r.ReadByte();
            bool news = version >= 2 && r.ReadBoolean();
            if (!Entries.TryGetValue(sid, out Task? t))
                continue;
            if (status > (byte)TaskStatus.Awarded)
            {
                GameDebug.LogError(t + ": saved status " + status.ToString(CultureInfo.InvariantCulture) + " is not a task status; kept as " + t.Status);
                continue;
            }
            t.Status = (TaskStatus)status;
            if (version >= 2)
                t.IsNewsPresented = news;
        }
        Reconcile();
    }

    /// <summary>The preference key that says a task's prize was paid (written with the prize).</summary>
    public static string PaidKey(int sid) => "T" + sid.ToString(CultureInfo.InvariantCulture) + ".Paid";

    private string MarkedKey => "TasksPaidMarked." + Country.sid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes the read statuses agree with the prizes paid, which are written to another file: a task whose prize was
    /// paid is collected, and a task read as collected whose prize never reached the disk is finished again, to be
    /// collected (and paid) once more. Statuses from before the marks were kept count as paid.
    /// </summary>
    private void Reconcile()
    {
        bool wrote = EnsureMarked();
        bool opened = false;
        foreach (Task t in _ordered)
        {
            bool paid = PreferencesFactory.GetBool(PaidKey(t.sid), false);
            if (paid && t.Status != TaskStatus.Awarded)
            {
                GameDebug.LogWarning(t + ": its prize was paid but the collect was not saved; collected now");
                t.Status = TaskStatus.Awarded;
                opened = true;
            }
            else if (!paid && t.Status == TaskStatus.Awarded)
            {
                GameDebug.LogWarning(t + ": saved as collected but its prize never reached the disk; to be collected again");
                t.Status = TaskStatus.Finished;
            }
        }
        if (opened)
            TryProcessNextTasks();
        if (wrote)
            PreferencesFactory.Save();
    }

    /// <summary>
    /// The first time the marks are kept for the country, every task collected so far is marked paid (it was, by the
    /// rules before the marks); true when it marked (the caller saves the store).
    /// </summary>
    private bool EnsureMarked()
    {
        if (PreferencesFactory.GetBool(MarkedKey, false))
            return false;
        foreach (Task t in _ordered)
        {
            if (t.Status == TaskStatus.Awarded)
                PreferencesFactory.SetBool(PaidKey(t.sid), true);
        }
        PreferencesFactory.SetBool(MarkedKey, true);
        return true;
    }
}
