using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The level-up button under a built plot: a tap raises the building by the chosen step, holding it repeats the
/// level-up until a refusal; at the maximum level with a further star it offers the star raise instead. The face
/// follows the building every frame and shows what the building's quote of a press answers (its target, price
/// and whether it is affordable), the quote asked again only when the money, level, star or step changed, so a
/// frame at rest does no formatting and allocates nothing.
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
    [NotAuthored]
    public DeedButton? plotButton;

    /// <summary>The price shown on the level-up face (the chosen step's price).</summary>
    public Text? costText;

    /// <summary>The price shown on the star-up face.</summary>
    public Text? starCostText;

    /// <summary>The level-up marker shown last; showing another hides it.</summary>
    public static GameObject? lastUpleveRT { get => S.LastUpleveRT; set => S.LastUpleveRT = value; }
    public float delayCloseTimer = 100;
    [NotAuthored]
    public Queue<string> buildingSteps = new();

    /// <summary>Where the chosen step tab comes from; the building dialog's selected tab unless replaced.</summary>
    public static Func<UpLevelTab?> SelectedTab { get => S.SelectedTab; set => S.SelectedTab = value; }

    // ---- caches: the quotes only change with money, level, star and step, the texts only with the prices ----
    private LevelUpOutcome? _quote;
    private StarRaiseOutcome? _starQuote;
    private BigInteger _quoteMoney, _starQuoteMoney;
    private int _quoteLevel = -1, _quoteStar = -1, _quoteStep = -1, _starQuoteStar = -1;
    private BigInteger? _shownCost;
    private BigInteger? _shownStarCost;
    private int _shownCostVersion = -1, _shownStarCostVersion = -1;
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

    /// <summary>A press levels up now (no star raise pending, not fully grown): the building's quote of the chosen step.</summary>
    public bool GetIsCanUpToLevel()
    {
        Building? b = building;
        Money? money = country?.Money;
        return b != null && money != null && TapQuote(b, money).Done;
    }

    /// <summary>
    /// The building's answer to a press of the chosen step now (<see cref="Building.QuoteLevelUpBy"/>: the level plus
    /// the step, or for the step 0 the highest level the money reaches, one level up when not even that one is
    /// affordable, so a short purse sees the next price). Asked again only when the money, level, star or step changed.
    /// </summary>
    private LevelUpOutcome TapQuote(Building b, Money money)
    {
        BigInteger held = money.Value;
        // a fixed step's price does not move with the money: while the money stays on the same side of it the answer
        // is the same (the purse fills at rest every second, and a new answer each time would be made for nothing)
        if (_quote != null && held != _quoteMoney && b.level == _quoteLevel && b.star == _quoteStar && selectUplevel == _quoteStep
            && selectUplevel > 0 && SameSide(_quote, held))
            _quoteMoney = held;
        if (_quote == null || held != _quoteMoney || b.level != _quoteLevel || b.star != _quoteStar || selectUplevel != _quoteStep)
        {
            _quote = b.QuoteLevelUpBy(selectUplevel);
            _quoteMoney = held;
            _quoteLevel = b.level;
            _quoteStar = b.star;
            _quoteStep = selectUplevel;
        }
        return _quote;
    }

    /// <summary>The building's answer to a star raise now, asked again only when the money or the star changed.</summary>
    private StarRaiseOutcome StarQuote(Building b, Money money)
    {
        BigInteger held = money.Value;
        // the price of a star raise does not move with the money either
        if (_starQuote != null && held != _starQuoteMoney && b.star == _starQuoteStar && SameSide(_starQuote, held))
            _starQuoteMoney = held;
        if (_starQuote == null || held != _starQuoteMoney || b.star != _starQuoteStar)
        {
            _starQuote = b.QuoteStarRaise();
            _starQuoteMoney = held;
            _starQuoteStar = b.star;
        }
        return _starQuote;
    }

    /// <summary>
    /// Whether an answer that was done or refused for the money alone stays so with <paramref name="held"/>: done
    /// with its price still covered, or short of money with it still not covered.
    /// </summary>
    private static bool SameSide(ActionOutcome quote, BigInteger held) =>
        quote.Refusal == ActionRefusal.None ? held >= quote.Cost : quote.Refusal == ActionRefusal.NotEnoughMoney && held < quote.Cost;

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
        BuildingStep? oldStep = f.GetStepMultiplier(b.level);
        if (!LevelUpFlow.LevelUpBy(deed, selectUplevel, o => PresentOnPlot(f, oldStep, o), this).Done)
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
        return Feedback.Format("uplevel.step", f.Name, ratio.Symbolize(2));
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
            UplevelTipsManager.Show(Feedback.Format("buildingui.Level", deed.building.level), deed.sid);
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
                Feedback.Say(buildingSteps.Dequeue());
            return;
        }
        _stepTips = host.StartCoroutine(PlayStepTips());
    }

    private IEnumerator PlayStepTips()
    {
        while (buildingSteps.Count > 0)
        {
            Feedback.Say(buildingSteps.Dequeue());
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
}
