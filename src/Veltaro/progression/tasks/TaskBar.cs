namespace Veltaro.Tasks.Components;

/// <summary>
/// One task of the task list: its picture, its goal, the kind of goal, its reward and the collect button (greyed
/// while the goal is not met, still pressable so that a press says why). A collected bar shrinks away in 0.2 s.
/// </summary>
public sealed class TaskBar : DisplayObject
{
    public static readonly Vector2 Size = new(640, 250);

    public float maxImageSize = 110;
    public Image? imageIcon;
    public Image? badgeImage;
    public Text? textName;
    public Text? textShortName;

    /// <summary>How far an open task is toward its target ("7/10"), under the collect button; empty once met.</summary>
    public Text? textProgress;
    public Button? buttonFine;
    public RewardGrid? rewardGrid;
    [NotAuthored]
    public Task? task;
    [NotAuthored]
    public bool isDestroying;
    [NotAuthored]
    public float scale = 1;

    private TaskStatus _shownStatus = (TaskStatus)255;
    private int _shownReward = -1;
    private string? _shownProgress;
    private bool _bound;

    /// <summary>The bar's object name: "t" + the task's sid.</summary>
    public static string NameOf(Task task) => "t" + task.sid.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The task is open (its goal still checked).</summary>
    public bool isProcessing => task?.Status == TaskStatus.Processing;

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound || buttonFine == null)
            return;
        _bound = true;
        buttonFine.onClick.AddListener(GetRewards);
    }

    public void Init(Task t)
    {
        Bind();
        task = t;
        gameObject.name = NameOf(t);
        if (imageIcon != null)
            Utils.LimitImage(imageIcon, t.GetIcon(), maxImageSize);
        Upstatus();
        Refresh();
    }

    /// <summary>Writes the texts again (the language changed).</summary>
    public void Upstatus()
    {
        if (task == null)
            return;
        if (textName != null)
            textName.text = task.Name;
        if (textShortName != null)
            textShortName.text = task.GetShortName();
    }

    /// <summary>
    /// A bar without a task, or whose task is hidden or collected, goes; else the collect button is greyed while the
    /// task is open and the reward is listed (each only when it changed).
    /// </summary>
    public void Refresh()
    {
        if (task == null || task.Status is TaskStatus.Hidden or TaskStatus.Awarded)
        {
            if (!isDestroying)
                EngineCore.Destroy(gameObject);
            return;
        }
        if (_shownStatus != task.Status)
        {
            _shownStatus = task.Status;
            bool open = task.Status == TaskStatus.Processing;
            Utils.SetGray(buttonFine, open);
            if (badgeImage != null)
                badgeImage.sprite = SpriteLibrary.Shared.Get(open ? "task" : "task_done");
        }
        ShowProgress();
        if (_shownReward != task.rewardId && rewardGrid != null && task.rewardId > 0
            && Sample.ItemManager?.Get(task.rewardId) is Reward reward)
        {
            _shownReward = task.rewardId;
            rewardGrid.Init(reward);
        }
    }

    /// <summary>Writes how far the open task is (only on a change); a met one shows none.</summary>
    public void ShowProgress()
    {
        if (textProgress == null || task == null)
            return;
        string shown = string.Empty;
        if (task.Status == TaskStatus.Processing && task.Country?.taskManager is TaskManager manager)
        {
            (BigInteger reached, BigInteger target) = manager.Progress(task);
            if (reached < target)
                shown = Feedback.Format("task.Progress", reached.Symbolize(2), target.Symbolize(2));
        }
        if (shown == _shownProgress)
            return;
        _shownProgress = shown;
        textProgress.text = shown;
    }

    /// <summary>
    /// The collect button: a finished task pays its reward once (the button stops taking presses and the model only
    /// collects a finished task), the icons fly from the bar, and the bar goes 0.2 s later; an open task says it is
    /// not done.
    /// </summary>
    public void GetRewards()
    {
        if (task == null || isDestroying)
            return;
        if (task.Status != TaskStatus.Finished)
        {
            Feedback.Refuse(Feedback.Text("task.NoFinish"));
            return;
        }
        if (task.Country?.taskManager is not TaskManager manager || !ReferenceEquals(manager.Entries.GetValueOrDefault(task.sid), task))
        {
            // the bar's task is not the one its country keeps: nothing would be paid
            GameDebug.LogError(task + ": its country's task list does not hold it; not collected");
            Feedback.Refuse(Feedback.Text("task.CannotCollect"));
            return;
        }
        if (buttonFine != null)
            buttonFine.interactable = false;
        FlyingTarget.SetPosition(transform.position);
        manager.Award(task, false);
        GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.refreshAll));
        EngineCore.Destroy(gameObject, 0.2f);
        isDestroying = true;
        Feedback.Ordinary();
    }

    protected override void Update()
    {
        if (!isDestroying)
            return;
        scale -= Time.deltaTime * 2;
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.X, s.Y * MathF.Max(0.1f, scale), s.Z);
    }

    /// <summary>The bar template: a card with the picture and its badge, the two texts, the reward row and the collect button.</summary>
    public static TaskBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.SizedBox(parent, name, Size);
        Image back = PictureKit.Sliced(rt.gameObject, "card");
        back.raycastTarget = false;
        TaskBar bar = rt.gameObject.AddComponent<TaskBar>();

        Image icon = PictureKit.Icon(UiKit.Box(rt.gameObject, "Icon", new Vector2(110, 110), new Vector2(74, 0), new Vector2(0, 0.5f)).gameObject);
        bar.imageIcon = icon;
        Image badge = PictureKit.Icon(UiKit.Box(rt.gameObject, "Badge", new Vector2(44, 44), new Vector2(118, -50), new Vector2(0, 0.5f)).gameObject, "task");
        bar.badgeImage = badge;

        RectTransform shortBox = UiKit.Box(rt.gameObject, "ShortName", new Vector2(300, 28), new Vector2(140 + 150, -26), new Vector2(0, 1));
        bar.textShortName = UiKit.Label(shortBox.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        RectTransform nameBox = UiKit.Box(rt.gameObject, "Name", new Vector2(300, 60), new Vector2(140 + 150, -68), new Vector2(0, 1));
        bar.textName = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);

        // the reward's tiles under the goal, from its left edge along the card, at full size: their captions' capitals
        // are as small as a player reads
        const float tileScale = 1f;
        float tilesWidth = Size.X - 140 - 20, tilesHeight = RewardItemBar.Size.Y * tileScale;
        RectTransform rewards = UiKit.Box(rt.gameObject, "Rewards", new Vector2(tilesWidth, tilesHeight), new Vector2(140 + tilesWidth / 2, 4 + tilesHeight / 2), new Vector2(0, 0));
        bar.rewardGrid = RewardGrid.Build(rewards.gameObject, "RewardGrid", new Vector2(tilesWidth / tileScale, RewardItemBar.Size.Y));
        bar.rewardGrid.transform.localScale = new Vector3(tileScale, tileScale, 1);
        bar.rewardGrid.GetComponent<HorizontalLayoutGroup>()!.childAlignment = TextAnchor.MiddleLeft;

        bar.buttonFine = UiKit.PrimaryButton(rt.gameObject, "FineButton", Feedback.Text("task.btn.Collect"), new Vector2(160, 84));
        UiKit.Localise(bar.buttonFine, "task.btn.Collect");
        RectTransform b = bar.buttonFine.Rect();
        // beside the goal, above the reward tiles
        b.anchorMin = b.anchorMax = new Vector2(1, 1);
        b.anchoredPosition = new Vector2(-100, -70);
        RectTransform progress = UiKit.Box(rt.gameObject, "Progress", new Vector2(160, 30), new Vector2(-100, -130), new Vector2(1, 1));
        bar.textProgress = UiKit.Label(progress.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        return bar;
    }
}
