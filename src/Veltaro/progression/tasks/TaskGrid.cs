namespace Veltaro.Tasks.Components;

/// <summary>
/// The list of the selected country's open and finished tasks, finished ones first. Every 0.35 s while it is
/// active it marks open tasks whose goal is met finished (and saves), adds bars for tasks that opened, and moves
/// newly finished bars up to the border between finished and open ones. A pass in which nothing changed touches
/// no bar and allocates nothing.
/// </summary>
public sealed class TaskGrid : DisplayObject
{
    public const float Period = 0.35f;

    /// <summary>The bar template (kept inactive, outside the list).</summary>
    public TaskBar? barTemplate;

    [NotAuthored]
    public Dictionary<int, TaskBar> taskBarDic = new();
    [NotAuthored]
    public Country? country;
    public ScrollRect? scrollRect;
    public GameObject? notaskObject;
    [NotAuthored]
    public float timer;

    private bool _filled;

    private TaskManager? Manager => country?.taskManager as TaskManager;

    protected override void Start() => InitTaskBarList();

    /// <summary>Bars for the finished tasks, then for the open ones, at the end of the list (once).</summary>
    public void InitTaskBarList()
    {
        if (_filled)
            return;
        country ??= Sample.ItemManager?.GetSelected<Country>();
        if (Manager is not { } tasks)
            return;
        _filled = true;
        IReadOnlyList<Task> list = tasks.Tasks;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Status == TaskStatus.Finished)
                CreateTaskBar(list[i], -1);
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Status == TaskStatus.Processing)
                CreateTaskBar(list[i], -1);
        }
        ShowEmpty();
    }

    /// <summary>A bar for the task at sibling position <paramref name="index"/> (-1: the end); 1 when one was made, else 0.</summary>
    public int CreateTaskBar(Task? task, int index)
    {
        if (task == null || barTemplate == null || taskBarDic.ContainsKey(task.sid))
            return 0;
        TaskBar bar = EngineCore.Instantiate(barTemplate, gameObject);
        taskBarDic[task.sid] = bar;
        if (index != -1)
            bar.transform.SetSiblingIndex(index);
        bar.transform.localScale = System.Numerics.Vector3.One;
        bar.gameObject.SetActive(true);
        bar.Init(task);
        return 1;
    }

    /// <summary>Marks the task finished when its goal is met (the country and the store are saved); true when it changed.</summary>
    public bool CheckTaskIsFinished(Task task) => Manager?.CheckTaskIsFinished(task) ?? false;

    /// <summary>Rewrites every bar's texts.</summary>
    public void Upstatus()
    {
        foreach (TaskBar bar in taskBarDic.Values)
        {
            if (bar.gameObject.IsAlive)
                bar.Upstatus();
        }
    }

    protected override void OnEnable()
    {
        foreach (TaskBar bar in taskBarDic.Values)
        {
            if (bar.gameObject.IsAlive)
                bar.Refresh();
        }
        if (scrollRect != null)
            scrollRect.verticalNormalizedPosition = 1;
    }

    protected override void Update()
    {
        if (barTemplate == null || country == null)
            return;
        timer += Time.deltaTime;
        if (timer <= Period)
            return;
        timer = 0;
        Pass();
    }

    private TaskBar? BarAt(int child) => gameObject.GetChild(child).GetComponent<TaskBar>();

    private bool HasBar(Task t) => taskBarDic.ContainsKey(t.sid);

    /// <summary>One pass of the list (see the class).</summary>
    public void Pass()
    {
        if (Manager is not { } tasks)
            return;
        IReadOnlyList<Task> list = tasks.Tasks;

        // the border: the first open bar, else the last bar
        int n = gameObject.ChildCount;
        int p = 0;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            TaskBar? bar = BarAt(i);
            if (bar == null)
                break;
            if (bar.isProcessing)
            {
                p = i;
                found = true;
                break;
            }
            p = i;
        }
        if (!found && n == 0)
            p = 0;

        for (int i = 0; i < list.Count; i++)
        {
            Task t = list[i];
            if (t.Status == TaskStatus.Finished && !HasBar(t))
                p += CreateTaskBar(t, p);
        }
        for (int i = 0; i < list.Count; i++)
        {
            Task t = list[i];
            if (t.Status == TaskStatus.Processing && !HasBar(t))
                CreateTaskBar(t, -1);
        }
        for (int i = 0; i < list.Count; i++)
        {
            Task t = list[i];
            if (t.Status != TaskStatus.Processing || !CheckTaskIsFinished(t))
                continue;
            if (taskBarDic.TryGetValue(t.sid, out TaskBar? bar) && bar.gameObject.IsAlive)
            {
                bar.transform.SetSiblingIndex(p);
                bar.Refresh();
                p++;
            }
        }
        ShowEmpty();
        foreach (TaskBar bar in taskBarDic.Values)
        {
            if (bar.gameObject.IsAlive && bar.isProcessing)
                bar.ShowProgress();
        }

        // finished bars above every open one
        n = gameObject.ChildCount;
        bool open = false;
        for (int i = 0; i < n; i++)
        {
            TaskBar? bar = BarAt(i);
            if (bar == null)
                break;
            if (!open)
            {
                if (bar.isProcessing)
                {
                    open = true;
                    p = i;
                }
                continue;
            }
            if (!bar.isProcessing)
            {
                bar.transform.SetSiblingIndex(p);
                bar.Refresh();
                p++;
            }
        }
    }

    private void ShowEmpty()
    {
        bool empty = gameObject.ChildCount == 0;
        if (notaskObject != null && notaskObject.activeSelf != empty)
            notaskObject.SetActive(empty);
    }
}
