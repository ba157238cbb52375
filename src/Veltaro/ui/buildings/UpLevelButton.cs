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
public sealed class UpLevelButton : LongPressButton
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

    /// <summary>The price shown on the level-up face (the chosen step's price).</summary>
    public Text? costText;

    /// <summary>The price shown on the star-up face.</summary>
    public Text? starCostText;

    public static GameObject? lastUpleveRT;
    public float delayCloseTimer = 100;
    public Queue<string> buildingSteps = new();

    /// <summary>Where the chosen step tab comes from; the building dialog's selected tab unless replaced.</summary>
    public static Func<UpLevelTab?> SelectedTab = static () => BuildingPanel.Instance?.GetPicthOnUpLevelTab();

    // ---- caches: the prices only change with level, star and step, their texts only with the prices ----
    private int _costLevel = -1, _costStar = -1, _costTarget = -1;
    private BigInteger _cost = new();
    private int _starCostStar = -1;
    private BigInteger _starCost = new();
    private BigInteger? _shownCost;
    private BigInteger? _shownStarCost;
    private Face _face = Face.None;
    private int _decoration = -2;
    private int _chosenStep = -1;
    private bool _noticeOn;
    private Coroutine? _stepTips;
    private Coroutine? _pulse;

    /// <summary>Buttons now offering an affordable star raise; the map's star notice is lit while any does.</summary>
    private static readonly List<UpLevelButton> LitNotices = new();

    /// <summary>The face shown now.</summary>
    public Face CurrentFace => _face;

    private Building? building => deed?.building;

    private static int[] Steps => (Game.cfg ?? DefaultConfiguration).selectUplevelNumber ?? [];

    private static readonly GameConfiguration DefaultConfiguration = new();

    /// <summary>Takes the plot (on every refresh of a built plot).</summary>
    public void InitData(Deed deed)
    {
        this.deed = deed;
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
        int target = b.level + (selectUplevel == 0 ? 1 : selectUplevel);
        if (target > n || target <= b.level)
            return false;
        return money.Value >= CostTo(b, target);
    }

    /// <summary>The price from the current level to <paramref name="target"/>, computed once per level, star and target.</summary>
    private BigInteger CostTo(Building b, int target)
    {
        if (b.level != _costLevel || b.star != _costStar || target != _costTarget)
        {
            _cost = b.GetLevelUpCost(b.level, target);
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
            _starCost = b.GetNextUpStarCost();
            _starCostStar = b.star;
        }
        return _starCost;
    }

    // ---- the face ----

    /// <summary>Shows the face that fits the building and the money; changes the scene only when it changed.</summary>
    public void Refresh()
    {
        Building? b = building;
        Money? money = country?.Money;
        if (b == null || money == null)
            return;

        int deco = DecorationIndex();
        if (deco != _decoration)
        {
            for (int i = 0; i < uplevelSpriteObjects.Length; i++)
                uplevelSpriteObjects[i]?.SetActive(i == deco);
            _decoration = deco;
        }

        bool canStar = b.IsCanUpStar;
        bool starAffordable = canStar && money.Value >= StarCost(b);
        Face face;
        if (starAffordable)
            face = Face.Star;
        else if (isUpToLevel)
            face = Face.Level;
        else if (b.IsReachLevelMax)
            face = Face.Hidden;
        else if (canStar)
            face = Face.StarGray;
        else
            face = Face.LevelGray;
        // the map's notice tells of a star raise, not of an ordinary level-up
        SetStarNotice(starAffordable);
        if (face != _face)
            ApplyFace(face);
        UpdateCostTexts(b, canStar);
    }

    /// <summary>The badge of the step chosen (before it is cut to the levels left); the first when it is not configured.</summary>
    private int DecorationIndex()
    {
        int i = Array.IndexOf(Steps, _chosenStep);
        return i < 0 ? 0 : i;
    }

    private void ApplyFace(Face face)
    {
        bool gray = face is Face.LevelGray or Face.StarGray or Face.Hidden;
        bool grayBefore = _face is Face.LevelGray or Face.StarGray or Face.Hidden;
        bool showStar = face is Face.Star or Face.StarGray;
        bool showLevel = face is Face.Level or Face.LevelGray;
        upStaroObject?.SetActive(showStar);
        upleveloObject?.SetActive(showLevel);
        if (gray != grayBefore || _face == Face.None)
        {
            Utils.SetGray(upleveloObject, gray);
            Utils.SetGray(upStaroObject, gray);
        }
        SetIsOnClick(!gray);
        _face = face;
    }

    private void UpdateCostTexts(Building b, bool canStar)
    {
        if (canStar)
        {
            BigInteger c = StarCost(b);
            if (starCostText != null && !ReferenceEquals(c, _shownStarCost))
            {
                starCostText.text = c.Symbolize(2);
                _shownStarCost = c;
            }
            return;
        }
        int n = costCurve?.MaxLevel ?? 0;
        int target = b.level + (selectUplevel == 0 ? 1 : selectUplevel);
        if (costText == null || target > n || target <= b.level)
            return;
        BigInteger cost = CostTo(b, target);
        if (!ReferenceEquals(cost, _shownCost))
        {
            costText.text = cost.Symbolize(2);
            _shownCost = cost;
        }
    }

    private void SetStarNotice(bool on)
    {
        if (on == _noticeOn)
            return;
        _noticeOn = on;
        bool before = LitNoticeCount() > 0;
        if (on)
            LitNotices.Add(this);
        else
            LitNotices.Remove(this);
        bool after = LitNoticeCount() > 0;
        if (before != after)
            UpstarNoticeEffect.SetMapNotify(after);
    }

    /// <summary>Live buttons lighting the notice; buttons of a scene torn down without disabling drop out.</summary>
    private static int LitNoticeCount()
    {
        LitNotices.RemoveAll(b => !b.IsAlive);
        return LitNotices.Count;
    }

    /// <summary>Buttons now lighting the map's star notice.</summary>
    internal static int StarNoticeCount => LitNoticeCount();

    /// <summary>Forgets every button's part in the map's notice and the last marker (a new country scene).</summary>
    internal static void ResetShared()
    {
        LitNotices.Clear();
        lastUpleveRT = null;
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
            if (money.Value >= StarCost(b))
            {
                DeedButton? plot = CountryMap.Instance?.GetDeedButton(deed.sid);
                UpStarPanel.Instance?.Show(deed, plot != null ? plot.PlayUpStarEffect : null);
                PlotFeedback.Ordinary();
            }
            else
            {
                PlotFeedback.Say(PlotFeedback.Format("building.UnlevelFail", money.Name));
                PlotFeedback.Wrong();
            }
            return;
        }
        if (!LongOnClick())
            return;
        ShowLevelTip();
        StartStepTips();
        StartPulse();
    }

    /// <summary>One level-up by the chosen step; false (nothing paid or saved) on every refusal.</summary>
    public override bool LongOnClick()
    {
        Building? b = building;
        Money? money = country?.Money;
        Factory? f = factory;
        if (deed == null || b == null || money == null || f == null)
            return false;
        if (b.IsCanUpStar)
        {
            if (money.Value >= StarCost(b))
                PlotFeedback.Say(PlotFeedback.Text("building.CanUpStar"));
            PlotFeedback.Wrong();
            return false;
        }
        if (b.IsReachLevelMax)
        {
            PlotFeedback.Say(PlotFeedback.Text("buildingui.Maxlevel"));
            PlotFeedback.Wrong();
            return false;
        }
        int from = b.level;
        int n = costCurve?.MaxLevel ?? f.MaxLevel;
        int target = TargetLevel(from, selectUplevel, n, selectUplevel == 0 ? b.GetMaxUpLevelCount() : 0);
        if (target < 0)
            return Refuse(money);
        BigInteger price = b.GetLevelUpCost(from, target);
        if (money.Value < price)
        {
            if (country!.IsHoldInstantMoneyProp() && InstantCashPanel.IsShow)
            {
                InstantCashPanel.Show();
                PlotFeedback.Wrong();
                return false;
            }
            return Refuse(money);
        }

        BuildingStep? oldStep = f.GetStepMultiplier(from);
        BuildingStep? milestone = b.GetLateBigLevel();
        // the building pays, raises and saves under the country's lock, and only when the level really rises
        if (b.UpToLevel(target) != BuildingUpgradeResult.Done || b.level <= from)
            return Refuse(money);
        GameManager.SafeQueueMessage(new BuildingStateMessgae(deed.sid, BuildingMessage.upLevel));

        DeedButton? plot = CountryMap.Instance?.GetDeedButton(deed.sid);
        bool crossed = milestone != null && from < milestone.level && b.level >= milestone.level;
        if (plot != null)
        {
            if (crossed)
            {
                plot.PlayWeiButEffect();
                plot.isFinishUpLevel = true;
            }
            else
            {
                plot.isFinishUpLevel = false;
            }
        }
        if (crossed)
            buildingSteps.Enqueue(StepText(f, oldStep, b.level));
        PlotFeedback.Sound(Game.audios?.builingUpLevelClip);
        UplevelEffect.Instance?.Play(null, 2);
        HandleUpLevel();
        return true;
    }

    private static string StepText(Factory f, BuildingStep? oldStep, int newLevel)
    {
        BuildingStep? newStep = f.GetStepMultiplier(newLevel);
        BigInteger oldM = oldStep?.recipeIOMultiplier ?? new BigInteger(1);
        BigInteger newM = newStep?.recipeIOMultiplier ?? new BigInteger(1);
        BigInteger ratio = oldM.IsZero ? newM : newM / oldM;
        return PlotFeedback.Format("uplevel.step", f.Name, ratio.Symbolize(2));
    }

    private static bool Refuse(Money money)
    {
        PlotFeedback.Say(PlotFeedback.Format("building.UnlevelFail", money.Name));
        PlotFeedback.Wrong();
        return false;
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
        _shownCost = _shownStarCost = null;
        _face = Face.None;
        _decoration = -2;
        _noticeOn = false;
        _stepTips = _pulse = null;
    }

    // ---- template ----

    /// <summary>
    /// Builds the round level-up button: an orange face with an up arrow, the step badge (one per configured step)
    /// and the price; a gold star face for the star raise; and the marker that shows over the last levelled plot.
    /// </summary>
    public static UpLevelButton Build(GameObject? parent = null, float size = 96)
    {
        UpLevelButton button;
        using (EngineCore.BeginBuild())
        {
            RectTransform root = UiObject.Create("UpLevelButton", parent).Rect();
            root.sizeDelta = new Vector2(size, size);
            Image hit = root.gameObject.AddComponent<Image>();
            hit.sprite = SpriteLibrary.Shared.Get("circle");
            hit.color = Color.White.WithAlpha(0f);
            Button b = root.gameObject.AddComponent<Button>();
            b.targetGraphic = hit;
            button = root.gameObject.AddComponent<UpLevelButton>();
            var scale = root.gameObject.AddComponent<ScaleButton>();
            button.scaleButton = scale;

            // both faces shrink together while pressed
            RectTransform faces = UiKit.Box(root.gameObject, "Faces", new Vector2(size, size));
            scale.zoom = faces;

            // level-up face
            RectTransform level = UiKit.Box(faces.gameObject, "UpLevel", new Vector2(size, size));
            Image disc = level.gameObject.AddComponent<Image>();
            disc.sprite = SpriteLibrary.Shared.Get("circle");
            disc.color = Palette.Primary;
            disc.raycastTarget = false;
            Text arrow = UiKit.Label(level.gameObject, "Arrow", "+", (int)(size * 0.5f), UiKit.TextOnDark);
            arrow.rectTransform.offsetMin = new Vector2(0, size * 0.28f);
            button.Rectlevel = arrow.rectTransform;
            Text cost = UiKit.Label(level.gameObject, "Cost", string.Empty, UiKit.CaptionSize - 2, UiKit.TextOnDark);
            cost.rectTransform.offsetMax = new Vector2(0, -size * 0.58f);
            cost.resizeTextForBestFit = true;
            cost.resizeTextMinSize = 12;
            cost.resizeTextMaxSize = UiKit.CaptionSize;
            button.costText = cost;
            int[] steps = Steps;
            var decorations = new GameObject?[steps.Length];
            for (int i = 0; i < steps.Length; i++)
            {
                RectTransform badge = UiKit.Box(level.gameObject, "Step_" + i, new Vector2(size * 0.56f, size * 0.3f),
                    new Vector2(size * 0.38f, size * 0.38f));
                Image pill = badge.gameObject.AddComponent<Image>();
                pill.color = Palette.Secondary;
                pill.cornerRadius = size * 0.15f;
                pill.raycastTarget = false;
                Text label = UiKit.Label(badge.gameObject, "Label", steps[i] == 0 ? "MAX" : "x" + steps[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                    UiKit.CaptionSize - 4, UiKit.TextOnDark);
                if (steps[i] == 0)
                {
                    var loc = label.gameObject.AddComponent<LocaliseText>();
                    loc.textComponent = label;
                    loc._key = "buildingui.UplevelMax";
                }
                badge.gameObject.SetActive(i == 0);
                decorations[i] = badge.gameObject;
            }
            button.uplevelSpriteObjects = decorations;
            button.upleveloObject = level.gameObject;

            // star-up face
            RectTransform star = UiKit.Box(faces.gameObject, "UpStar", new Vector2(size, size));
            Image starDisc = star.gameObject.AddComponent<Image>();
            starDisc.sprite = SpriteLibrary.Shared.Get("circle");
            starDisc.color = Palette.Tech;
            starDisc.raycastTarget = false;
            RectTransform starIcon = UiKit.Box(star.gameObject, "Star", new Vector2(size * 0.56f, size * 0.56f), new Vector2(0, size * 0.1f));
            Image si = starIcon.gameObject.AddComponent<Image>();
            si.sprite = SpriteLibrary.Shared.Get("star");
            si.raycastTarget = false;
            Text starCost = UiKit.Label(star.gameObject, "Cost", string.Empty, UiKit.CaptionSize - 2, UiKit.TextOnDark);
            starCost.rectTransform.offsetMax = new Vector2(0, -size * 0.62f);
            starCost.resizeTextForBestFit = true;
            starCost.resizeTextMinSize = 12;
            starCost.resizeTextMaxSize = UiKit.CaptionSize;
            button.starCostText = starCost;
            star.gameObject.SetActive(false);
            button.upStaroObject = star.gameObject;

            // the marker over the last levelled plot
            RectTransform marker = UiKit.Box(root.gameObject, "UpLevelMarker", new Vector2(size * 1.6f, size * 1.6f));
            marker.SetAsFirstSibling();
            Image glow = marker.gameObject.AddComponent<Image>();
            glow.sprite = SpriteLibrary.Shared.Get("soft_dot");
            glow.color = Palette.Gold.WithAlpha(0.7f);
            glow.raycastTarget = false;
            marker.gameObject.SetActive(false);
            button.upleveRT = marker.gameObject;
        }
        return button;
    }
}
