/*
 * Show(manager) hands the chain to the tab group, which fills one tab per task, then opens the
 * dialog and picks the manager's current task. The picked task lives in the tab group, and Picked,
 * ShowPickedReward, Refresh and ReceiveOnclick read it from there. Update drives Refresh, which
 * compares the task with what was last drawn and writes the differences; a language change and a
 * successful collect clear _shownTask to force a full pass. Tabs must be filled before a task is
 * picked, since picking searches for the tab that holds the same task object.
 */
namespace Veltaro.Bounty.Components;

/// <summary>
/// The bounty chain of the selected country: a row of tabs for the whole chain, the picked task's name, its
/// requirements with the inputs and outputs of each recipe, its reward and the collect button. It works the
/// requirements out again every 0.1 s while shown; what it draws changes only when they change.
/// </summary>
public sealed class BountyTaskPanel : GameDialog<BountyTaskPanel>
{
    public const float Period = 0.1f;

    [NotAuthored]
    public BountyTaskManager? bountyTaskManager;
    public BountyTaskTabGroup? BountyTaskTabGroup;
    public Text? taskName;
    public BaseContainer? baseContainer;
    public RewardGrid? rewardGrid;
    public Text? receivedText;
    public Button? receiveButton;
    public float timer;

    /// <summary>
    /// What the last Refresh drew; null here and -1 below match no real value, so they make the
    /// next Refresh write that part again.
    /// </summary>
    private BountyTask? _shownTask;
    private int _shownRows = -1;
    private int _shownButton = -1;
    private bool _shownFinish;

    protected override void GameSetup()
    {
        base.GameSetup();
        BountyTaskTabGroup?.GameSetup();
        baseContainer?.GameSetup();
        if (receiveButton != null)
        {
            receiveButton.onClick.AddListener(ReceiveOnclick);
        }
        RefreshOn<LocalisationChangedMessage>();
    }

    /// <summary>The language changed: every text is written again.</summary>
    protected override void Redraw()
    {
        // With no remembered task, Refresh takes the picked one as new and writes its name, rows
        // and button label again.
        _shownTask = null;
        if (baseContainer != null)
        {
            // Each row compares against its own last drawn requirement, so clearing only the
            // panel's record would leave the factory names in the former language.
            for (int i = 0; i < baseContainer.Count; i++)
                (baseContainer[i] as BountyTaskRecipeBar)?.Invalidate();
        }
        Refresh();
    }

    /// <summary>Shows the chain of the manager with its current task picked; a finished chain says so and stays closed.</summary>
    public void Show(BountyTaskManager manager)
    {
        bountyTaskManager = manager;
        // The tabs are filled first because ActivateCurrentTaskTab below can pick only a task that
        // already has its tab.
        BountyTaskTabGroup?.Init(manager.BountyTasks);
        if (manager.currentBountyTask == null)
        {
            SayAllFinished();
            return;
        }
        // This must be the base method: a plain Show() would enter the override below, which calls
        // this method again without end.
        base.Show();
        ActivateCurrentTaskTab();
    }

    public override void Show()
    {
        // Opening without an argument reuses the last manager given, so the tabs are filled and
        // the current task picked anew; before any manager is set, only the dialog itself opens.
        if (bountyTaskManager != null)
            Show(bountyTaskManager);
        else
            base.Show();
    }

    protected override void Update()
    {
        if (!IsDisplaying || bountyTaskManager == null)
            return;
        timer += Time.deltaTime;
        // The surplus over the period is dropped, not carried on: at 0.04 s a frame the sums are
        // 0.04, 0.08 and 0.12, so the third frame refreshes and the count restarts at 0.
        if (timer <= Period)
            return;
        timer = 0;
        Refresh();
    }

    /// <summary>Picks the current task's tab and shows its reward; without one the chain is done: the panel closes and says so.</summary>
    public void ActivateCurrentTaskTab()
    {
        BountyTask? current = bountyTaskManager?.currentBountyTask;
        if (current == null)
        {
            Close();
            SayAllFinished();
            return;
        }
        // Picking comes first, as the reward and the refresh below both read the task that the tab
        // group stores here.
        BountyTaskTabGroup?.ActivateTaskTab(current);
        ShowPickedReward();
        Refresh();
    }

    private void SayAllFinished() =>
        Feedback.Say(Feedback.Format("bounty.AllFinished", bountyTaskManager?.country?.Name ?? string.Empty));

    /// <summary>Lists the picked task's reward.</summary>
    public void ShowPickedReward()
    {
        // If no task is picked, or its RewardSample is not a Reward, the grid keeps what it showed
        // before. The timed Refresh does not call this, so whoever changes the picked task has to.
        if (BountyTaskTabGroup?.picthOnTask is { } task && rewardGrid != null && task.RewardSample is Reward reward)
            rewardGrid.Init(reward);
    }

    /// <summary>The picked task.</summary>
    public BountyTask? Picked => BountyTaskTabGroup?.picthOnTask;

    public void Refresh()
    {
        // The manager works the states out before the tabs and rows read them; in another order
        // they would draw the results of the previous pass.
        bountyTaskManager?.Refresh();
        BountyTaskTabGroup?.Refresh();
        BountyTask? task = Picked;
        if (task == null)
            return;
        if (!ReferenceEquals(task, _shownTask))
        {
            // A new task invalidates the row count and the button state too, even where both tasks
            // have equal values, so the blocks below run in full.
            _shownTask = task;
            _shownRows = -1;
            _shownButton = -1;
            if (taskName != null)
                taskName.text = task.Name;
        }
        BountyTaskRely[] relies = task.bountyTaskRelies;
        if (baseContainer != null)
        {
            if (_shownRows != relies.Length)
            {
                _shownRows = relies.Length;
                baseContainer.ReSize(relies.Length);
            }
            for (int i = 0; i < relies.Length; i++)
            {
                if (baseContainer[i] is not BountyTaskRecipeBar row)
                    continue;
                // The row gets its requirement before its Refresh, which compares it by reference
                // and redraws pictures and names only when it is another object.
                row.taskRely = relies[i];
                // The separator stands under each row but the last: with 3 requirements rows 0 and
                // 1 show it and row 2 does not; a single requirement has none.
                bool line = i < relies.Length - 1;
                if (row.lineObject != null && row.lineObject.activeSelf != line)
                    row.lineObject.SetActive(line);
                row.Refresh();
            }
        }
        int button = task.IsCanReward ? 1 : 0;
        // Both flags are compared because they drive different things: IsFinish chooses the label
        // and IsCanReward the greying. After a change of task _shownButton is -1, so this block
        // runs whatever _shownFinish holds.
        if (button != _shownButton || _shownFinish != task.IsFinish)
        {
            _shownButton = button;
            _shownFinish = task.IsFinish;
            if (receivedText != null)
                receivedText.text = Feedback.Text(task.IsFinish ? "bounty.btn.Received" : "news.btn.Receive");
            Utils.SetGray(receiveButton, button == 0);
        }
    }

    /// <summary>The collect button on the picked task: collected before, collected now, or not ready.</summary>
    public void ReceiveOnclick()
    {
        if (Picked is not { } task || bountyTaskManager is not { } manager)
            return;
        // The button's position is handed over before Collect, so it is already in place for
        // anything that reads it while the reward is given.
        if (receiveButton != null)
            FlyingTarget.SetPosition(receiveButton.transform.position);
        switch (manager.Collect(task))
        {
            case BountyCollectOutcome.AlreadyCollected:
                Feedback.Refuse(Feedback.Text("bounty.Received"));
                break;
            case BountyCollectOutcome.Collected:
                // Cleared so that the task is drawn in full even if the same one stays picked.
                // ActivateCurrentTaskTab then reads the manager's current task again and closes
                // the panel if there is none.
                _shownTask = null;
                ActivateCurrentTaskTab();
                Feedback.Ordinary();
                break;
            default:
                Feedback.Refuse(Feedback.Text("bounty.CanotReceive"));
                break;
        }
    }

    public static BountyTaskPanel Build(GameObject? parent = null) =>
        DialogShell.Build<BountyTaskPanel>("BountyTaskPanel", parent, DialogOrder.Science, new Vector2(700, DialogShell.TallestUnderTopBar), "bounty.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body(10);
            panel.BountyTaskTabGroup = BountyTaskTabGroup.Build(body.gameObject, "Tabs");
            RectTransform nameBox = UiKit.Box(body.gameObject, "TaskName", new Vector2(640, 54));
            nameBox.gameObject.AddComponent<LayoutElement>().preferredHeight = 54;
            panel.taskName = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.TitleSize - 6, Palette.Text);
            RectTransform capBox = UiKit.Box(body.gameObject, "Requirements", new Vector2(640, 30));
            capBox.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
            UiKit.Label(capBox.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, key: "bounty.Requirements");

            // The box has room for four rows: 4 × 104 = 416 high.
            RectTransform rows = UiKit.Box(body.gameObject, "Rows", new Vector2(640, 4 * BountyTaskRecipeBar.Size.Y));
            rows.gameObject.AddComponent<LayoutElement>().preferredHeight = 4 * BountyTaskRecipeBar.Size.Y;
            Layouts.Column(rows.gameObject, 0, TextAnchor.UpperCenter);
            panel.baseContainer = rows.gameObject.AddComponent<BaseContainer>();
            // One row is built under the container's name with index 0; Refresh later asks the
            // container for as many rows as the task has requirements.
            BountyTaskRecipeBar.Build(rows.gameObject, BaseContainer.NAME + "0");

            RectTransform rewards = UiKit.Box(body.gameObject, "Rewards", new Vector2(640, RewardItemBar.Size.Y + 10));
            rewards.gameObject.AddComponent<LayoutElement>().preferredHeight = RewardItemBar.Size.Y + 10;
            panel.rewardGrid = RewardGrid.Build(rewards.gameObject, "RewardGrid", new Vector2(640, RewardItemBar.Size.Y));

            RectTransform footer = shell.Footer(100);
            panel.receiveButton = UiKit.PrimaryButton(footer.gameObject, "ReceiveButton", Feedback.Text("news.btn.Receive"), new Vector2(300, 96));
            // The label is the button's own text, so Refresh switches the caption on the button
            // itself between collect and collected.
            panel.receivedText = UiKit.ButtonLabel(panel.receiveButton);
        });
}
