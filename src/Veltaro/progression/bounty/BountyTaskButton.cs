namespace Veltaro.Bounty.Components;

/// <summary>
/// The side column's bounty button: the current bounty task's picture, a badge while it can be collected, and the
/// hint strip beside it that names the unmet requirements one after the other (its animator's "Status" slides it in
/// and out) or says the task is done. A tap opens the bounty panel with the button's chain. Once the chain is
/// finished the button hides.
/// </summary>
public sealed class BountyTaskButton : Component
{
    // one host's button
    private sealed class Slot
    {
        public BountyTaskButton? Instance;
    }

    public static BountyTaskButton? Instance
    {
        get => GameContext.Current.Part<Slot>().Instance;
        private set => GameContext.Current.Part<Slot>().Instance = value;
    }

    public const float RefreshPeriod = 1f;
    public const string StatusParameter = "Status";

    public Image? currentImage;
    public GameObject? hintObject;
    public BountyTaskManager? taskManager;
    public float timer;
    public GameObject? cancelObject;
    public Text? fineText;
    public Text? taskInfoText;
    public Animator? animator;
    public int lastCurrentlyImageId = -1;
    public readonly BountyHintStrip hint = new();

    /// <summary>The badge's condition: the current task can be collected (as of the last refresh).</summary>
    public bool IsBadgeOn { get; private set; }

    private bool _listening;

    protected override void Awake()
    {
        Instance = this;
        hint.setStatus = on => animator?.SetBool(StatusParameter, on);
        hint.writeInfo = WriteInfo;
        hint.showDone = ShowDone;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            GameManager.SafeAddListener<LocalisationChangedMessage>(HandleLocalisationChanged);
        }
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            _listening = false;
            GameManager.SafeRemoveListener<LocalisationChangedMessage>(HandleLocalisationChanged);
        }
    }

    protected override void Start()
    {
        taskManager ??= new BountyTaskManager();
        Refresh();
    }

    public bool HandleLocalisationChanged(BaseMessage message)
    {
        hint.isRefreshText = true;
        return true;
    }

    protected override void Update()
    {
        if (taskManager == null)
            return;
        timer += Time.deltaTime;
        if (timer > RefreshPeriod)
        {
            timer = 0;
            Refresh();
        }
        if (taskManager.currentBountyTask != null)
            hint.Step(Time.deltaTime);
    }

    /// <summary>Works the current task's requirements out, shows its picture and badge, and queues its first unmet requirement for the strip.</summary>
    public void Refresh()
    {
        BountyTask? current = taskManager?.currentBountyTask;
        if (current != null)
        {
            current.RefreshRecipeState();
            if (current.sid != lastCurrentlyImageId)
            {
                lastCurrentlyImageId = current.sid;
                if (currentImage != null)
                    currentImage.sprite = current.GetIcon();
            }
            IsBadgeOn = current.IsCanReward;
            hint.Offer(current.GetFristNotFinishTask());
        }
        else
        {
            IsBadgeOn = false;
        }
        if (hintObject != null && hintObject.activeSelf != IsBadgeOn)
            hintObject.SetActive(IsBadgeOn);
        bool show = current != null;
        if (gameObject.activeSelf != show)
            gameObject.SetActive(show);
    }

    public void OnClick()
    {
        if (taskManager == null)
            return;
        Feedback.Ordinary();
        BountyTaskPanel.Instance?.Show(taskManager);
    }

    /// <summary>Taps the registered button (for code that wants the panel as a player would open it).</summary>
    public static void ShowTaskPanel() => Instance?.OnClick();

    /// <summary>The hint of a requirement: its factory and the first product of its recipe.</summary>
    public static string InfoText(BountyTaskRely rely)
    {
        Recipe? recipe = rely.Recipe;
        string product = recipe != null && recipe.Outputs.Count > 0 && Sample.ItemManager?.Get(recipe.Outputs[0].productId) is Product p ? p.Name : string.Empty;
        return Feedback.Format("bounty.taskInfo", rely.Factory?.Name ?? string.Empty, product);
    }

    private void WriteInfo(BountyTaskRely rely)
    {
        if (taskInfoText == null)
            return;
        // the strip shows the same requirement again and again: its text is made again only when it or the language changed
        if (ReferenceEquals(rely, _infoFor) && _infoState == (rely.isFinish, rely.isHolBuilding) && _infoVersion == GlobalLocalisation.TextVersion)
            return;
        _infoFor = rely;
        _infoState = (rely.isFinish, rely.isHolBuilding);
        _infoVersion = GlobalLocalisation.TextVersion;
        taskInfoText.text = InfoText(rely);
    }

    private BountyTaskRely? _infoFor;
    private (bool, bool) _infoState;
    private int _infoVersion = -1;
    private BountyTask? _fineFor;
    private int _fineVersion = -1;

    private void ShowDone(bool on)
    {
        if (cancelObject != null && cancelObject.activeSelf != on)
            cancelObject.SetActive(on);
        if (on && fineText != null && taskManager?.currentBountyTask is { } task
            && !(ReferenceEquals(task, _fineFor) && _fineVersion == GlobalLocalisation.TextVersion))
        {
            _fineFor = task;
            _fineVersion = GlobalLocalisation.TextVersion;
            string text = Feedback.Format("lbl.fineTask", task.Name);
            if (fineText.text != text)
                fineText.text = text;
        }
    }

    /// <summary>
    /// Puts the bounty logic on a module button: its icon shows the current task, its badge the collectable state,
    /// and a strip at its left holds the requirement hint (slid by the animator) and the done note.
    /// </summary>
    public static BountyTaskButton Attach(Button moduleButton)
    {
        GameObject go = moduleButton.gameObject;
        BountyTaskButton b;
        using (EngineCore.BeginBuild())
        {
            b = go.AddComponent<BountyTaskButton>();
            b.currentImage = go.FindPath("Face/Icon")?.GetComponent<Image>();
            b.hintObject = go.FindPath("Face/Badge");

            RectTransform strip = UiKit.Box(go, "HintStrip", new Vector2(300, 64), new Vector2(-8, 13), new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            Image back = strip.gameObject.AddComponent<Image>();
            back.sprite = SpriteLibrary.Shared.Get("card");
            back.type = ImageType.Sliced;
            back.raycastTarget = false;
            b.taskInfoText = UiKit.Label(strip.gameObject, "Info", string.Empty, UiKit.CaptionSize, Palette.Text);
            b.taskInfoText.raycastTarget = false;
            strip.localScale = new System.Numerics.Vector3(0, 1, 1);

            RectTransform done = UiKit.Box(go, "DoneNote", new Vector2(300, 64), new Vector2(-8, 13), new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            Image doneBack = done.gameObject.AddComponent<Image>();
            doneBack.sprite = SpriteLibrary.Shared.Get("card");
            doneBack.type = ImageType.Sliced;
            doneBack.color = Color.Hex("#E8F5E9");
            doneBack.raycastTarget = false;
            b.fineText = UiKit.Label(done.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.Success);
            b.fineText.raycastTarget = false;
            done.gameObject.SetActive(false);
            b.cancelObject = done.gameObject;

            Animator animator = strip.gameObject.AddComponent<Animator>();
            void Pose(float x) => strip.localScale = new System.Numerics.Vector3(x, 1, 1);
            animator.AddState("Hidden").OnEnter(() => Pose(0));
            animator.AddState("In", 0.25f).OnSample(t => Pose(t));
            animator.AddState("Shown").OnEnter(() => Pose(1));
            animator.AddState("Out", 0.25f).OnSample(t => Pose(1 - t));
            animator.GetState("In")!.Then("Shown");
            animator.GetState("Out")!.Then("Hidden");
            animator.AddTransition("Hidden", "In").WhenBool(StatusParameter, true);
            animator.AddTransition("Shown", "Out").WhenBool(StatusParameter, false);
            animator.AddTransition("In", "Out").WhenBool(StatusParameter, false);
            animator.AddTransition("Out", "In").WhenBool(StatusParameter, true);
            animator.defaultState = "Hidden";
            b.animator = animator;
        }
        return b;
    }
}
