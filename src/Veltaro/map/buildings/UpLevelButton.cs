using System.Collections;
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The level-up button under a built plot: a tap raises the building by the chosen step, holding it repeats the
/// level-up until a refusal; at the maximum level with a further star it offers the star raise instead. The face
/// follows the building every frame; the prices it compares are cached per level, star and step, so a frame at
/// rest does no formatting and allocates nothing.
/// </summary>
public sealed partial class UpLevelButton : LongPressButton
{
    /// <summary>The face the button shows.</summary>
    public enum Face
    {
        None = 0,
        Level = 1,
        LevelGray = 2,
        Star = 3,
        StarGray = 4,
        Hidden = 5,
    }

    public Animator? upleveAnimator;
    public GameObject? upleveRT;
    public Country? country;
    public Deed? deed;
    public Factory? factory;
    public BuildingCostCurve? costCurve;
    public BuildingStarCurve? starCurve;
    public float textScale = 1.2f;
    public bool isUpToLevel;
    public int selectUplevel;
    public RectTransform? Rectlevel;
    public ScaleButton? scaleButton;
    public Vector3 defaultTextScale;
    public GameObject? upleveloObject;
    public GameObject?[] uplevelSpriteObjects = [];
    public GameObject? upStaroObject;

    /// <summary>The plot button this button sits on; given by the plot at each refresh, else found up the hierarchy.</summary>
    public DeedButton? plotButton;

    /// <summary>The price shown on the level-up face (the chosen step's price).</summary>
    public Text? costText;

    /// <summary>The price shown on the star-up face.</summary>
    public Text? starCostText;

    /// <summary>The level-up marker shown last; showing another hides it.</summary>
    public static GameObject? lastUpleveRT { get => S.LastUpleveRT; set => S.LastUpleveRT = value; }
    public float delayCloseTimer = 100;
    public Queue<string> buildingSteps = new();

    /// <summary>Where the chosen step tab comes from; the building dialog's selected tab unless replaced.</summary>
    public static Func<UpLevelTab?> SelectedTab { get => S.SelectedTab; set => S.SelectedTab = value; }

    // ---- caches: the prices only change with level, star and step, their texts only with the prices ----
    private int _costLevel = -1, _costStar = -1, _costTarget = -1;
    private BigInteger _cost = new();
    private int _starCostStar = -1;
    private BigInteger _starCost = new();
    private BigInteger? _shownCost;
    private BigInteger? _shownStarCost;
    private BigInteger? _maxMoney;
    private int _maxLevel = -1, _maxStar = -1, _maxTarget;
    private Face _face = Face.None;
    private int _decoration = -2;
    private int _chosenStep = -1;
    private bool _noticeOn;
    private Coroutine? _stepTips;
    private Coroutine? _pulse;

    // one host's level-up buttons in common: the marker shown last, the notice's buttons, the step tab's source
    private sealed class State
    {
        public GameObject? LastUpleveRT;
        public readonly List<UpLevelButton> LitNotices = new();
        public Func<UpLevelTab?> SelectedTab = static () => BuildingPanel.Instance?.GetPicthOnUpLevelTab();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Buttons now offering an affordable star raise; the map's star notice is lit while any does.</summary>
    private static List<UpLevelButton> LitNotices => S.LitNotices;

    /// <summary>The face shown now.</summary>
    public Face CurrentFace => _face;

    private Building? building => deed?.building;

    /// <summary>The plot button this button belongs to, or null when it sits on none.</summary>
    public DeedButton? Plot => plotButton != null && plotButton.IsAlive ? plotButton : plotButton = GetComponentInParent<DeedButton>();

    private static int[] Steps => (Game.cfg ?? DefaultConfiguration).selectUplevelNumber ?? [];

    private static readonly GameConfiguration DefaultConfiguration = new();

    /// <summary>Takes the plot and the plot button it sits on (on every refresh of a built plot).</summary>
    public void InitData(Deed deed, DeedButton? plot = null)
    {
        this.deed = deed;
        if (plot != null)
            plotButton = plot;
        Building b = deed.building;
        country = b.country as Country;
        factory = b.factory;
        costCurve = factory?.CostCurve;
        starCurve = factory?.StarCurve;
        if (defaultTextScale == Vector3.Zero && Rectlevel != null)
            defaultTextScale = Rectlevel.localScale;
    }

    // ---- the step ----

    /// <summary>
    /// The step in levels for a level <paramref name="level"/> of <paramref name="maxLevel"/> and a chosen step
    /// <paramref name="step"/>: cut to what is left up to the maximum; 0 (as many as the money allows) stays 0.
    /// </summary>
    public static int ClampStep(int level, int step, int maxLevel)
    {
        if (step <= 0)
            return 0;
        return maxLevel < level + step ? Math.Max(0, maxLevel - level) : step;
    }

    /// <summary>
    /// The target level of a press: level + step, or the highest affordable level for the step 0. No valid
    /// target (0, the current level, above the maximum) gives -1.
    /// </summary>
    public static int TargetLevel(int level, int step, int maxLevel, int maxAffordable)
    {
        int t = step == 0 ? maxAffordable : level + step;
        return t <= 0 || t == level || t > maxLevel ? -1 : t;
    }

    /// <summary>
    /// The chosen step: the dialog's selected tab, else the country's saved step when it is one of the configured
    /// steps, else the first configured step; then cut to the levels left.
    /// </summary>
    public int GetSelectUpLevel()
    {
        Building? b = building;
        int level = b?.level ?? 0;
        int n = costCurve?.MaxLevel ?? 0;
        UpLevelTab? tab = SelectedTab();
        int step;
        if (tab != null)
            step = tab.level;
        else
        {
            int[] steps = Steps;
            int saved = country?.selectUplevel ?? -1;
            step = Array.IndexOf(steps, saved) >= 0 ? saved : steps.Length > 0 ? steps[0] : 1;
        }
        _chosenStep = step;
        return ClampStep(level, step, n);
    }

    /// <summary>One step is affordable now (no star raise pending, not fully grown).</summary>
    public bool GetIsCanUpToLevel()
    {
        Building? b = building;
        Money? money = country?.Money;
        if (b == null || money == null || b.IsReachLevelMax || b.IsCanUpStar)
            return false;
        int n = costCurve?.MaxLevel ?? 0;
        int target = TapTarget(b, money);
        if (target > n || target <= b.level)
            return false;
        return money.Value >= CostTo(b, target);
    }

    /// <summary>
    /// The level a tap raises to, so the face shows the price of what a tap buys: the level plus the step, or for
    /// the step 0 the highest level the money reaches (one level up when not even that one is affordable, so a
    /// short purse sees the next price). The highest affordable level is asked again only when the money, level
    /// or star changed.
    /// </summary>
    private int TapTarget(Building b, Money money)
    {
        if (selectUplevel != 0)
            return b.level + selectUplevel;
        BigInteger held = money.Value;
        if (held != _maxMoney || b.level != _maxLevel || b.star != _maxStar)
        {
            _maxTarget = b.GetMaxUpLevelCount();
            _maxMoney = held;
            _maxLevel = b.level;
            _maxStar = b.star;
        }
        return Math.Max(_maxTarget, b.level + 1);
    }

    /// <summary>The building's price from the current level to <paramref name="target"/>, asked once per level, star and target.</summary>
    private BigInteger CostTo(Building b, int target)
    {
        if (b.level != _costLevel || b.star != _costStar || target != _costTarget)
        {
            _cost = b.QuoteLevelUp(target).Cost;
            _costLevel = b.level;
            _costStar = b.star;
            _costTarget = target;
        }
        return _cost;
    }

    private BigInteger StarCost(Building b)
    {
        if (b.star != _starCostStar)
        {
            _starCost = b.QuoteStarRaise().Cost;
            _starCostStar = b.star;
        }
        return _starCost;
    }

    // ---- the long-press hooks ----

    public override void UpdateIsUnseal() => isUnseal = building is { IsCanUpStar: false };

    public override void OnClick()
    {
        if (!isExecute)
            return;
        Building? b = building;
        Money? money = country?.Money;
        if (deed == null || b == null || money == null || !deed.IsConstructed)
            return;
        if (b.IsCanUpStar)
        {
            DeedButton? plot = Plot;
            LevelUpFlow.OfferStarRaise(deed, plot != null ? plot.PlayUpStarEffect : null);
            return;
        }
        if (!LongOnClick())
            return;
        ShowLevelTip();
        StartStepTips();
        StartPulse();
    }

    /// <summary>One level-up by the chosen step through the shared flow; false (nothing paid or saved) on every refusal.</summary>
    public override bool LongOnClick()
    {
        Building? b = building;
        Money? money = country?.Money;
        Factory? f = factory;
        if (deed == null || b == null || money == null || f == null)
            return false;
        int from = b.level;
        int n = costCurve?.MaxLevel ?? f.MaxLevel;
        int target = TargetLevel(from, selectUplevel, n, selectUplevel == 0 ? b.GetMaxUpLevelCount() : 0);
        BuildingStep? oldStep = f.GetStepMultiplier(from);
        if (!LevelUpFlow.LevelUp(deed, target, o => PresentOnPlot(f, oldStep, o), this).Done)
            return false;
        HandleUpLevel();
        return true;
    }

    /// <summary>The plot's part of a level-up: its step glow and the step text when a milestone was crossed.</summary>
    private void PresentOnPlot(Factory f, BuildingStep? oldStep, LevelUpOutcome outcome)
    {
        DeedButton? plot = Plot;
        if (plot != null)
        {
            if (outcome.CrossedMilestone)
                plot.PlayWeiButEffect();
            plot.isFinishUpLevel = outcome.CrossedMilestone;
        }
        if (outcome.CrossedMilestone)
            buildingSteps.Enqueue(StepText(f, oldStep, outcome.ToLevel));
    }

    private static string StepText(Factory f, BuildingStep? oldStep, int newLevel)
    {
        BuildingStep? newStep = f.GetStepMultiplier(newLevel);
        BigInteger oldM = oldStep?.recipeIOMultiplier ?? new BigInteger(1);
        BigInteger newM = newStep?.recipeIOMultiplier ?? new BigInteger(1);
        BigInteger ratio = oldM.IsZero ? newM : newM / oldM;
        return PlotFeedback.Format("uplevel.step", f.Name, ratio.Symbolize(2));
    }

    public override void LongOnClickTrue() => SetTextScale(defaultTextScale * textScale);

    public override void LongOnClickEnd()
    {
        SetTextScale(defaultTextScale);
        ShowLevelTip();
        StartStepTips();
        scaleButton?.Resetting();
    }

    private void ShowLevelTip()
    {
        if (deed != null)
            UplevelTipsManager.Show(PlotFeedback.Format("buildingui.Level", deed.building.level), deed.sid);
    }

    private void SetTextScale(Vector3 scale)
    {
        if (Rectlevel != null && scale != Vector3.Zero)
            Rectlevel.localScale = scale;
    }

    private void StartPulse()
    {
        if (!isActiveAndEnabled)
            return;
        if (_pulse != null && !_pulse.IsDone)
            StopCoroutine(_pulse);
        _pulse = StartCoroutine(ControlAmplify());
    }

    private IEnumerator ControlAmplify()
    {
        SetTextScale(defaultTextScale * textScale);
        yield return new WaitForSeconds(0.1f);
        SetTextScale(defaultTextScale);
        _pulse = null;
    }

    private void StartStepTips()
    {
        if (buildingSteps.Count == 0)
            return;
        if (_stepTips != null && !_stepTips.IsDone)
            return; // the running sequence takes the new texts too
        // run by the level-tip manager when there is one, so the texts still come when the plot goes away
        Component host = (Component?)UplevelTipsManager.Instance ?? this;
        if (!host.isActiveAndEnabled)
        {
            while (buildingSteps.Count > 0)
                PlotFeedback.Say(buildingSteps.Dequeue());
            return;
        }
        _stepTips = host.StartCoroutine(PlayStepTips());
    }

    private IEnumerator PlayStepTips()
    {
        while (buildingSteps.Count > 0)
        {
            PlotFeedback.Say(buildingSteps.Dequeue());
            yield return new WaitForSeconds(0.2f);
        }
        _stepTips = null;
    }

    /// <summary>Marks this plot as the last levelled one (one marker on the map at a time).</summary>
    private void HandleUpLevel()
    {
        upleveAnimator?.SetTrigger("Active");
        if (lastUpleveRT != null && lastUpleveRT.IsAlive && lastUpleveRT != upleveRT)
            lastUpleveRT.SetActive(false);
        if (upleveRT != null)
        {
            if (!upleveRT.activeSelf)
                upleveRT.SetActive(true);
            lastUpleveRT = upleveRT;
        }
        delayCloseTimer = 0;
    }

    protected override void Update() => FrameUpdate();

    /// <summary>The per-frame work (the engine calls it through the update hook).</summary>
    public void FrameUpdate()
    {
        if (!BuildingPanel.IsActive)
            return;
        if (deed != null && deed.IsConstructed)
        {
            selectUplevel = GetSelectUpLevel();
            isUpToLevel = GetIsCanUpToLevel();
            Refresh();
            base.Update();
        }
        delayCloseTimer += Time.deltaTime;
        if (delayCloseTimer > 1f && upleveRT != null && upleveRT.activeSelf)
            upleveRT.SetActive(false);
    }

    protected override void OnDisable()
    {
        // a hidden button no longer speaks for the map's notice, and a press it was in is over
        SetStarNotice(false);
        isDown = false;
        isBreak = false;
        _face = Face.None;
        _decoration = -2;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        buildingSteps = new Queue<string>();
        _costLevel = _costStar = _costTarget = _starCostStar = -1;
        _shownCost = _shownStarCost = _maxMoney = null;
        _maxLevel = _maxStar = -1;
        _face = Face.None;
        _decoration = -2;
        _noticeOn = false;
        _stepTips = _pulse = null;
        plotButton = null; // the copy finds its own plot
    }
}
