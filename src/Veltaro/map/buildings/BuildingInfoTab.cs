using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The information page of the building dialog: level, factory icon, star row, the progress towards the next
/// step milestone (now and at the level the dialog would buy), the current recipe, and the stop and star-tip
/// buttons.
/// </summary>
public class BuildingInfoTab : DisplayObject
{
    public float maxImageSize = 200;
    public Deed? deed;
    public Text? levelText;
    public Image? factroyIcon;
    public StarGrid? starGrid;
    public RecipeGrid? recipeGrid;

    /// <summary>The page's list (the recipe and its flows), scrolling when it is taller than the page.</summary>
    public ScrollRect? infoScroll;
    public Text? latelyBigLevelText;

    /// <summary>
    /// Shown while the building waits for its inputs: says so in words, and that this is what the plot's red ring
    /// on the map means.
    /// </summary>
    public GameObject? waitingObject;

    /// <summary>The step effect is playing: both sliders stay full.</summary>
    public bool isStepSliderSetOne;

    /// <summary>The last level-up from the dialog reached a milestone.</summary>
    public bool isFinishStepUpLevel;

    /// <summary>The star row follows the building (off while a star flies into it).</summary>
    public bool isRefreshStarGrid = true;

    public Slider? stepBigSlider;
    public Slider? predicBigSlider;
    public BubbleItem? upStarTips;
    public Button? showStarTipsButton;

    /// <summary>The removal button: opens the removal dialog over this one.</summary>
    public Button? openRemoveButton;

    public Button? stopWorkingButton;
    public GameObject? stepLevelEffectObject;
    public DeedEffectButton? effectButton;
    public Tab? tabManage;

    /// <summary>The star last given to the star row.</summary>
    public int shownStar { get; private set; }

    /// <summary>The dialog the tab belongs to (for its target level).</summary>
    public BuildingPanel? panel;

    private bool _bound;

    protected override void SetUpOnce()
    {
        recipeGrid?.GameSetup();
        starGrid?.GameSetup();
        stepLevelEffectObject?.SetActive(false);
        Bind();
    }

    // Bound when the dialog sets the tab up (in its wake-up), so the page works from the first show on.
    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        stopWorkingButton?.onClick.AddListener(OnCilckStopWorking);
        openRemoveButton?.onClick.AddListener(OnClickOpenRemove);
        showStarTipsButton?.onClick.AddListener(OnClickShowUpStarTips);
        tabManage?.AddListener(() => Feedback.Sound(a => a.tabClip));
    }

    /// <summary>Binds the tab to a plot; clears the step flags and lets the star row follow the building again.</summary>
    public void InitData(Deed deed)
    {
        GameSetup();
        this.deed = deed;
        isStepSliderSetOne = false;
        isFinishStepUpLevel = false;
        isRefreshStarGrid = true;
        recipeGrid?.InitData(deed);
        if (recipeGrid?.productGrid is { } flows)
            flows.upToLevel = () => panel?.upToLevel ?? deed.building.level;
        if (infoScroll != null)
            infoScroll.verticalNormalizedPosition = 1;
        if (effectButton != null && deed.building.country is Country c)
            effectButton.Init(c, deed);
        else
            effectButton?.gameObject.SetActive(false);
    }

    public void Refresh()
    {
        Building? b = deed?.building;
        if (b == null || !b.IsConstructed)
            return;
        int level = b.level;
        Factory? factory = b.factory;
        if (levelText != null)
            levelText.text = Feedback.Format("buildingui.Level", level);
        if (factroyIcon != null)
            Utils.LimitImage(factroyIcon, factory?.GetIcon(), maxImageSize);

        bool affordable = b.QuoteStarRaise().Done;
        if (isRefreshStarGrid && starGrid != null)
        {
            starGrid.Show(b.star, b.StarsCount, affordable);
            shownStar = b.star;
        }
        // the dialog's star badge follows the plot shown, whatever the star row showed before
        UpstarNoticeEffect.SetUINotify(affordable);
        RefreshStopButton(b);
        ShowWaiting(b);

        if (!(isFinishStepUpLevel && isStepSliderSetOne) && ShowMilestone(b, level))
        {
            RefreshRecipe();
            return;
        }
        SetSlider(stepBigSlider, 1);
        SetSlider(predicBigSlider, 1);
        RefreshRecipe();
    }

    /// <summary>
    /// The progress from the reached milestone to the next one, while the building can still level and the two
    /// differ. False (text hidden) otherwise.
    /// </summary>
    private bool ShowMilestone(Building b, int level)
    {
        BuildingStep? q = b.GetCurrentBigLevel();
        BuildingStep? r = b.GetLateBigLevel();
        bool canLevel = !b.IsCanUpStar && !b.IsReachLevelMax;
        if (q == null || r == null || !canLevel || q.level == r.level)
        {
            latelyBigLevelText?.gameObject.SetActive(false);
            return false;
        }
        // A milestone of a zero factor would divide by zero: its gain is shown as the plain factor of the next one.
        BigInteger v = q.recipeIOMultiplier.Sign > 0 ? r.recipeIOMultiplier / q.recipeIOMultiplier : r.recipeIOMultiplier;
        if (latelyBigLevelText != null)
        {
            latelyBigLevelText.text = Feedback.Format("buildingui.BigUpLevelInfo", r.level, v);
            latelyBigLevelText.gameObject.SetActive(true);
        }
        float span = r.level - q.level;
        int target = panel?.upToLevel ?? level;
        SetSlider(stepBigSlider, (level - q.level) / span);
        SetSlider(predicBigSlider, target < r.level ? (target - q.level) / span : 1);
        return true;
    }

    /// <summary>The waiting line on while the building waits for its inputs (the map's red ring), off otherwise.</summary>
    private void ShowWaiting(Building b)
    {
        if (waitingObject == null)
            return;
        BuildingCycle cycle = b.Cycle;
        bool waiting = cycle.State == BuildingState.Waiting && cycle.ProduceState == ProduceState.Waiting;
        if (waitingObject.activeSelf != waiting)
            waitingObject.SetActive(waiting);
    }

    // the line follows the building while the dialog shows it
    protected override void Update()
    {
        if (deed?.building is { IsConstructed: true } b && panel is { IsDisplaying: true })
            ShowWaiting(b);
    }

    private void RefreshRecipe()
    {
        if (recipeGrid == null)
            return;
        recipeGrid.CalculateInputOutputValue(recipeGrid.recipeId);
        recipeGrid.Refresh();
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider != null)
            slider.value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The milestone effect: its sound, then the effect with full sliders until it ends.</summary>
    public void PlayWeiButEffect()
    {
        Feedback.Sound(a => a.buildingUpStepClip);
        UpstepEffect? effect = UpstepEffect.Instance;
        if (effect?.player is { IsAlive: true })
        {
            isStepSliderSetOne = true;
            stepLevelEffectObject?.SetActive(true);
            effect.PlayOver(stepBigSlider, OnStepEffectEnd, 1);
            return;
        }
        RefreshIfShown();
    }

    private void OnStepEffectEnd()
    {
        isStepSliderSetOne = false;
        stepLevelEffectObject?.SetActive(false);
        RefreshIfShown();
    }

    private void RefreshIfShown()
    {
        if (panel != null && panel.IsDisplaying)
            Refresh();
    }

    /// <summary>Opens the removal dialog for the shown plot.</summary>
    public void OnClickOpenRemove()
    {
        Feedback.Ordinary();
        if (deed != null && deed.IsConstructed)
            RemoveFactoryPanel.Instance?.Show(deed);
    }

    /// <summary>The stop button's label while the building runs, and while it stands stopped.</summary>
    public const string StopKey = "buildingui.Stop", ResumeKey = "buildingui.Resume";

    /// <summary>
    /// The stop button toggles: it stops a running building and resumes a stopped one with a fresh cycle. Each
    /// change is one step under the country's lock (the production step changes the state from its own thread).
    /// </summary>
    public void OnCilckStopWorking()
    {
        Building? b = deed?.building;
        if (b == null || !b.IsConstructed)
            return;
        if (b.Cycle.State == BuildingState.Stopped)
        {
            if (!b.Resume())
                return;
            Refresh();
            GameManager.SafeQueueMessage(new BuildingStateMessgae(deed!.sid, BuildingMessage.stopWorking));
            Feedback.Say(Feedback.Text("building.ResumeSuccess"));
            return;
        }
        if (!b.SetToStop())
        {
            Feedback.Say(Feedback.Text("building.Stopping"));
            return;
        }
        Refresh();
        GameManager.SafeQueueMessage(new BuildingStateMessgae(deed!.sid, BuildingMessage.stopWorking));
        Feedback.Say(Feedback.Text("building.StopSuccess"));
    }

    /// <summary>The stop button says what a press will do: "Stop" on the blue face, "Resume" on the green one.</summary>
    private void RefreshStopButton(Building b)
    {
        if (stopWorkingButton == null)
            return;
        bool stopped = b.Cycle.State == BuildingState.Stopped;
        string key = stopped ? ResumeKey : StopKey;
        if (stopWorkingButton.GetComponentInChildren<LocaliseText>() is { } loc && loc.Key != key)
        {
            loc.Key = key;
            if (loc.textComponent != null)
                loc.textComponent.text = Feedback.Text(key);
        }
        if (stopWorkingButton.targetGraphic is Image face)
        {
            Veltaro.Engine.Sprite? look = SpriteLibrary.Shared.Get(stopped ? "button_success" : "button_secondary");
            if (!ReferenceEquals(face.sprite, look))
                face.sprite = look;
        }
    }

    /// <summary>The label the stop button shows now (its text key).</summary>
    public string StopButtonKey => stopWorkingButton?.GetComponentInChildren<LocaliseText>()?.Key ?? string.Empty;

    public void OnClickShowUpStarTips()
    {
        Feedback.Sound(a => a.changeClip);
        if (upStarTips == null)
            return;
        int levels = deed?.building.factory?.CostCurve?.points.Length ?? 0;
        Vector3 p = upStarTips.transform.position;
        upStarTips.Show(new Vector2(p.X, p.Y), Feedback.Text("buildingui.UpStarTipsTitle"), Feedback.Format("buildingui.UpStarTips", levels));
    }
}
