using System.Collections;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// One plot on the country map: a pressable pad with three views (locked with its price, empty, built). The built
/// view shows the factory, its name, level, stars, level-step progress, leader, production ring, short inputs and
/// the level-up button. A press opens the unlock, build or building dialog.
/// </summary>
/// <remarks>
/// Texts and sprites are set when the plot changes (messages, effects), never per frame; the per-frame part only
/// moves numbers into images and switches objects whose state changed. Values the production worker writes are
/// read from the building's published cycle, from the products' rate snapshots, or under the country's lock.
/// </remarks>
public sealed class DeedButton : Component
{
    /// <summary>The zoom at or below which the plot is shown compact.</summary>
    public const float zoomScale = 0.8f;

    // ---- views ----
    public GameObject? lockingObject;
    public GameObject? unlockedNoFactoryObject;
    public GameObject? factoryObject;
    public Sprite? lockingSprite;
    public Sprite? unlockSprite;
    public Sprite? unSaturatedSprite;
    public Sprite? saturatedSprite;
    public Sprite? stopSprite;

    /// <summary>The plot image: the pad of a locked or empty plot, the factory icon of a built one.</summary>
    public Image? plotImage;

    // locked view
    public Image? moneyIconImage;
    public Text? unlockValueText;

    // built view
    /// <summary>The recipe icon on the built view (target of recipe icon flights).</summary>
    public Image? recipeIcon;
    public GameObject? stopIcon;
    public Image? effectsIcon;
    public Text? buildingName;
    public Text? buildingLevel;
    public StarGrid? starGrid;
    public GameObject? inRagingTarget;
    public Slider? stepLevelSlider;
    public GameObject? stepLevelEffectObject;
    public LeaderButton? leaderButton;
    public UpLevelButton? upLevelButton;
    public RectTransform? UpLevelButtonRect;
    public Animator? stateAnimator;
    public ConsumeTips? consumeTips;
    public BaseContainer? consumecContainer;
    public List<GameObject?> effectMatchings = new();
    public List<GameObject?> effectMismatchs = new();
    public GameObject? upStarEffectObject;
    public FlyingConfig? flyingConfig;

    // construction
    public RawImage? rawImage;
    public Button? button;

    // state
    public Country? country;
    public Area? area;
    public Deed? deed;
    public IRageProduction? rage;
    public RectTransform? zoomRect;
    public Vector2 upLevelDefaultPosition;
    public Vector3 upLevelDefaultScale = Vector3.One;
    public float Y;
    public List<ProductAmount> consumes = new();
    public bool isPlayBuildAmin;
    public bool isUpStarEffect;
    public bool isSliderSetOne;
    public bool isFinishUpLevel;

    /// <summary>Seconds the step effect holds the slider full when no animation ends it.</summary>
    public float stepEffectSeconds = 1.2f;

    public bool isUnlocked => deed != null && deed.IsUnlocked;
    public BigInteger unlockMoneyValue => deed?.unlockValue.value ?? new BigInteger(0);

    /// <summary>The view shown now.</summary>
    public enum View
    {
        None = 0,
        Locked = 1,
        Empty = 2,
        Built = 3,
        Constructing = 4,
    }

    public View CurrentView { get; private set; }

    /// <summary>The plot is drawn compact (zoomed out).</summary>
    public bool IsCompact { get; private set; }

    private Messenger.MessageListenerDelegate? _onLocalisation, _onUnlock, _onBuild, _onState, _onMoney;
    private bool _listening;
    private bool _initialised;
    private int _effectGeneration;
    private bool _priceGray;
    private bool _priceGrayKnown;
    private int _compactState = -1;
    private int _ringState = -1;
    private int _stoppedState = -1;
    private int _rageState = -1;
    private bool _sliderShown = true;
    private bool _emptyAffordable;
    private readonly List<ProductAmount> _shortScratch = new();
    private RecipeData? _shortFor;
    private long _lastTipCycleEnd = long.MinValue;

    // ---- set-up ----

    /// <summary>Binds the button to its plot (once, by the country map) and draws it.</summary>
    public void Init(Country country, Area area, Deed deed)
    {
        this.country = country;
        this.area = area;
        this.deed = deed;
        if (deed.factoryId != 0)
            deed.BuildPresetFactory(country);

        starGrid?.GameSetup();
        consumecContainer?.GameSetup();
        Y = deed.position.Y;
        button ??= plotImage?.GetComponent<Button>() ?? GetComponentInChildren<Button>(true);
        if (zoomRect == null && CountryMap.Instance != null && CountryMap.Instance.transform is RectTransform mapRect)
            zoomRect = mapRect;
        if (UpLevelButtonRect == null && upLevelButton != null)
            UpLevelButtonRect = upLevelButton.transform as RectTransform;
        if (UpLevelButtonRect != null)
        {
            upLevelDefaultPosition = UpLevelButtonRect.anchoredPosition;
            upLevelDefaultScale = UpLevelButtonRect.localScale;
        }
        if (transform is RectTransform rt)
            rt.anchoredPosition = deed.position;
        else
            transform.localPosition = new Vector3(deed.position, transform.localPosition.Z);

        rage = country.rageProduction;
        stepLevelEffectObject?.SetActive(false);
        _initialised = true;
        Listen(true);
        RefreshOnStatus();
    }

    protected override void Start()
    {
        button ??= plotImage?.GetComponent<Button>() ?? GetComponentInChildren<Button>(true);
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        Listen(true);
        // it may have missed messages and effects while it was hidden: draw it from the plot as it is now
        if (_initialised)
            RefreshOnStatus();
    }

    protected override void OnDisable()
    {
        Listen(false);
        CancelEffects();
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    /// <summary>Stops the running construction, star and step effects and clears their flags.</summary>
    private void CancelEffects()
    {
        _effectGeneration++;
        StopAllCoroutines();
        isPlayBuildAmin = false;
        isUpStarEffect = false;
        isSliderSetOne = false;
        upStarEffectObject?.SetActive(false);
        stepLevelEffectObject?.SetActive(false);
        if (plotImage != null)
            plotImage.color = plotImage.color.WithAlpha(1f);
        _compactState = _ringState = _stoppedState = _rageState = -1;
    }

    private void Listen(bool on)
    {
        if (on == _listening || (on && !_initialised))
            return;
        _onLocalisation ??= m => OnLocalisationChanged((LocalisationChangedMessage)m);
        _onUnlock ??= m => OnDeedUnlock((DeedUnlockMessage)m);
        _onBuild ??= m => OnDeedBuild((DeedBuildMessage)m);
        _onState ??= m => OnBuildingState((BuildingStateMessgae)m);
        _onMoney ??= m => OnMoneyChanged((MoneyChangedMessage)m);
        if (on)
        {
            GameManager.SafeAddListener<LocalisationChangedMessage>(_onLocalisation);
            GameManager.SafeAddListener<DeedUnlockMessage>(_onUnlock);
            GameManager.SafeAddListener<DeedBuildMessage>(_onBuild);
            GameManager.SafeAddListener<BuildingStateMessgae>(_onState);
            GameManager.SafeAddListener<MoneyChangedMessage>(_onMoney);
        }
        else
        {
            GameManager.SafeRemoveListener<LocalisationChangedMessage>(_onLocalisation);
            GameManager.SafeRemoveListener<DeedUnlockMessage>(_onUnlock);
            GameManager.SafeRemoveListener<DeedBuildMessage>(_onBuild);
            GameManager.SafeRemoveListener<BuildingStateMessgae>(_onState);
            GameManager.SafeRemoveListener<MoneyChangedMessage>(_onMoney);
        }
        _listening = on;
    }

    // ---- drawing ----

    public void MessageRefresh() => RefreshOnStatus();

    public void ProcessUnlock() => RefreshOnStatus();

    /// <summary>Redraws the whole button from the plot (nothing while a construction plays).</summary>
    public void RefreshOnStatus()
    {
        if (isPlayBuildAmin || deed == null)
            return;
        plotImage?.gameObject.SetActive(true);
        if (!deed.IsUnlocked)
        {
            SetPlotSprite(lockingSprite);
            MoneyValue price = deed.unlockValue;
            if (moneyIconImage != null)
                moneyIconImage.sprite = price.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("coin");
            if (unlockValueText != null)
                unlockValueText.text = price.value.Symbolize(2);
            _priceGrayKnown = false;
            RegrayPrice();
            ShowViews(View.Locked);
        }
        else if (deed.IsConstructed)
        {
            DrawBuilt();
            ShowViews(View.Built);
        }
        else
        {
            SetPlotSprite(unlockSprite);
            _emptyAffordable = IsSomeFactoryAffordable();
            ShowViews(View.Empty);
        }
        DrawEffectMarkers();
        _compactState = _ringState = _stoppedState = _rageState = -1;
    }

    private void DrawBuilt()
    {
        Building b = deed!.building;
        Factory? f = b.factory;
        if (buildingName != null)
            buildingName.text = f?.Name ?? string.Empty;
        if (buildingLevel != null)
            buildingLevel.text = PlotFeedback.Format("buildingui.Level", b.level);
        if (stepLevelSlider != null)
            stepLevelSlider.value = StepSliderValue(b, isFinishUpLevel, isSliderSetOne);
        if (!isUpStarEffect)
            starGrid?.Show(b.star, f?.StarsCount ?? 0, false);
        SetPlotSprite(f?.GetIcon() ?? SpriteLibrary.Shared.Get("plot_built"));
        if (recipeIcon != null)
            recipeIcon.sprite = b.recipe?.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        if (leaderButton != null)
        {
            leaderButton.Init(deed);
            leaderButton.Refresh();
        }
        upLevelButton?.InitData(deed, this);
    }

    /// <summary>
    /// The step slider: full while the step effect holds it, at a star raise or fully grown, and when the steps do
    /// not give a span; otherwise the share of the way from the reached milestone to the next.
    /// </summary>
    public static float StepSliderValue(Building b, bool finishUpLevel, bool sliderSetOne)
    {
        if ((finishUpLevel && sliderSetOne) || b.IsCanUpStar || b.IsReachLevelMax)
            return 1f;
        BuildingStep? c = b.GetCurrentBigLevel();
        BuildingStep? n = b.GetLateBigLevel();
        if (c == null || n == null || c.level == n.level)
            return 1f;
        return Math.Clamp((b.level - c.level) / (float)(n.level - c.level), 0f, 1f);
    }

    private void ShowViews(View view)
    {
        lockingObject?.SetActive(view == View.Locked);
        unlockedNoFactoryObject?.SetActive(view == View.Empty);
        factoryObject?.SetActive(view == View.Built);
        CurrentView = view;
    }

    private void SetPlotSprite(Sprite? sprite)
    {
        if (plotImage == null)
            return;
        plotImage.overrideSprite = null;
        plotImage.sprite = sprite;
        plotImage.SetNativeSize();
    }

    private void RegrayPrice()
    {
        if (deed == null || moneyIconImage == null)
            return;
        Money? m = deed.unlockValue.Money;
        bool gray = m == null || m.Value < deed.unlockValue.value;
        if (_priceGrayKnown && gray == _priceGray)
            return;
        Utils.SetGray(moneyIconImage, gray);
        if (unlockValueText != null)
            unlockValueText.color = gray ? Palette.Refusal : Palette.Text;
        _priceGray = gray;
        _priceGrayKnown = true;
    }

    /// <summary>The price icon is grayed (money short of the unlock price).</summary>
    public bool IsPriceGray => _priceGray;

    private bool IsSomeFactoryAffordable()
    {
        Money? m = country?.Money;
        if (country == null || m == null)
            return false;
        foreach (Factory f in country.Factories)
        {
            if (f.IsUnlocked && m.Value >= f.unlockValue.value)
                return true;
        }
        return false;
    }

    private void DrawEffectMarkers()
    {
        bool built = deed != null && deed.IsUnlocked && deed.IsConstructed && deed.HasEffect;
        bool match = built && deed!.HasFactoryEffect(deed.building.factoryId);
        foreach (GameObject? o in effectMatchings)
            o?.SetActive(built && match);
        foreach (GameObject? o in effectMismatchs)
            o?.SetActive(built && !match);
    }

    // ---- every frame ----

    protected override void Update() => FrameUpdate();

    /// <summary>The per-frame work (the engine calls it through the update hook).</summary>
    public void FrameUpdate()
    {
        if (deed == null || isPlayBuildAmin)
            return;
        if (CurrentView == View.Empty)
        {
            PulseEmpty();
            return;
        }
        if (CurrentView != View.Built)
            return;
        Building b = deed.building;
        BuildingCycle cycle = b.Cycle;
        long now = Game.GetTimeMillis();

        int raging = country != null && country.IsInRage(now) ? 1 : 0;
        if (raging != _rageState)
        {
            inRagingTarget?.SetActive(raging == 1);
            if (raging == 1)
                inRagingTarget?.GetComponentInChildren<SetRenderTexture>(true)?.Refresh();
            _rageState = raging;
        }
        int stopped = cycle.ProduceState == ProduceState.Waiting ? 1 : 0;
        if (stopped != _stoppedState)
        {
            stateAnimator?.SetBool("Stopped", stopped == 1);
            _stoppedState = stopped;
        }

        bool compact = IsCompactScale(zoomRect);
        ApplyCompact(compact);

        if (cycle.State == BuildingState.Stopped)
        {
            SetShortInputs(0);
            SetRing(RingStopped, 1f);
            return;
        }
        if (!(cycle.State == BuildingState.Waiting && cycle.ProduceState == ProduceState.Waiting))
        {
            SetShortInputs(0);
            SetRing(cycle.ProduceState == ProduceState.Saturation ? RingSaturated : RingShort, -1f);
            float r = cycle.LastCycle > 0 ? Math.Clamp((cycle.NextTime - now) / (float)cycle.LastCycle, 0f, 1f) : 0f;
            if (effectsIcon != null)
                effectsIcon.fillAmount = 1f - r;
            if (r < 0.01f && cycle.NextTime != _lastTipCycleEnd && consumeTips != null && !compact)
            {
                RecipeData last = b.lastRecipe;
                if (last.IsValid)
                {
                    _lastTipCycleEnd = cycle.NextTime;
                    consumeTips.Init(last);
                }
            }
            return;
        }
        // waiting for inputs
        if (compact)
            SetShortInputs(0);
        else
            FillShortInputs(b);
        SetRing(RingWaiting, 1f);
    }

    /// <summary>Any axis of the map's scale at or below <see cref="zoomScale"/>.</summary>
    public static bool IsCompactScale(RectTransform? zoom)
    {
        if (zoom == null)
            return false;
        Vector3 s = zoom.localScale;
        return s.X <= zoomScale || s.Y <= zoomScale || s.Z <= zoomScale;
    }

    private void ApplyCompact(bool compact)
    {
        int state = compact ? 1 : 0;
        float mapScale = zoomRect?.localScale.X ?? 1f;
        if (state == _compactState && !compact)
            return;
        if (state != _compactState)
        {
            bool detail = !compact;
            SetSliderShown(detail);
            leaderButton?.gameObject.SetActive(detail);
            starGrid?.gameObject.SetActive(detail);
            buildingLevel?.gameObject.SetActive(detail);
            upLevelButton?.gameObject.SetActive(true);
            _compactState = state;
            IsCompact = compact;
        }
        if (UpLevelButtonRect == null)
            return;
        if (compact)
        {
            float k = mapScale > 0 ? zoomScale / mapScale : 1f;
            UpLevelButtonRect.localScale = new Vector3(upLevelDefaultScale.X * k, upLevelDefaultScale.Y * k, upLevelDefaultScale.Z);
            UpLevelButtonRect.anchoredPosition = new Vector2(0, upLevelDefaultPosition.Y);
        }
        else
        {
            UpLevelButtonRect.localScale = upLevelDefaultScale;
            UpLevelButtonRect.anchoredPosition = upLevelDefaultPosition;
        }
    }

    private void SetSliderShown(bool shown)
    {
        _sliderShown = shown;
        stepLevelSlider?.gameObject.SetActive(shown);
    }

    private const int RingStopped = 0, RingSaturated = 1, RingShort = 2, RingWaiting = 3;

    private static readonly Color RingGreen = Palette.Success;
    private static readonly Color RingAmber = Palette.Primary;
    private static readonly Color RingGrey = Palette.TextSecondary;

    /// <summary>Sets the ring's look when it changed, and its fill when <paramref name="fill"/> is not negative.</summary>
    private void SetRing(int state, float fill)
    {
        if (effectsIcon == null)
            return;
        if (state != _ringState)
        {
            bool stoppedNow = state == RingStopped;
            stopIcon?.SetActive(stoppedNow);
            if (recipeIcon != null)
                recipeIcon.gameObject.SetActive(!stoppedNow);
            effectsIcon.gameObject.SetActive(!stoppedNow);
            effectsIcon.sprite = state switch
            {
                RingSaturated => saturatedSprite ?? effectsIcon.sprite,
                RingShort => unSaturatedSprite ?? effectsIcon.sprite,
                _ => stopSprite ?? effectsIcon.sprite,
            };
            effectsIcon.color = state switch
            {
                RingSaturated => RingGreen,
                RingShort => RingAmber,
                RingWaiting => Palette.Refusal,
                _ => RingGrey,
            };
            _ringState = state;
        }
        if (fill >= 0)
            effectsIcon.fillAmount = fill;
    }

    /// <summary>The ring's look now: 0 stopped, 1 full cycles, 2 reduced cycles, 3 waiting for inputs; -1 not drawn yet.</summary>
    public int RingState => _ringState;

    /// <summary>
    /// The inputs of the last cycle the stock cannot cover. Counted under the country's lock; while the production
    /// step holds it the row keeps what it showed, and it is rebuilt only when the shortage changed.
    /// </summary>
    private void FillShortInputs(Building b)
    {
        if (country == null)
            return;
        RecipeData last = b.lastRecipe;
        object gate = country.EconomyLock;
        if (!Monitor.TryEnter(gate))
            return;
        bool changed;
        try
        {
            _shortScratch.Clear();
            foreach (ProductAmount input in last.consume)
            {
                Product? p = input.Product;
                if (p != null && p.Count < input.amount)
                    _shortScratch.Add(input);
            }
            changed = !ReferenceEquals(_shortFor, last) || !SameList(_shortScratch, consumes);
        }
        finally
        {
            Monitor.Exit(gate);
        }
        if (!changed && consumecContainer != null && consumecContainer.Count == consumes.Count)
            return;
        _shortFor = last;
        consumes.Clear();
        consumes.AddRange(_shortScratch);
        SetShortInputs(consumes.Count);
    }

    private static bool SameList(List<ProductAmount> a, List<ProductAmount> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }

    private void SetShortInputs(int count)
    {
        if (count == 0)
        {
            if (consumes.Count > 0)
            {
                consumes.Clear();
                _shortFor = null;
            }
            if (consumecContainer != null && consumecContainer.Count != 0)
                consumecContainer.ReSize(0);
            return;
        }
        if (consumecContainer == null)
            return;
        consumecContainer.ReSize(count);
        for (int i = 0; i < count; i++)
        {
            if (consumecContainer[i] is ProductButton item)
            {
                item.InitData(consumes[i]);
                item.Refresh();
            }
        }
    }

    private void PulseEmpty()
    {
        if (unlockedNoFactoryObject == null)
            return;
        float k = _emptyAffordable ? 1f + 0.06f * MathF.Sin((float)Time.time * 4f) : 1f;
        unlockedNoFactoryObject.transform.localScale = new Vector3(k, k, 1);
    }

    // ---- presses ----

    public void OnClick()
    {
        if (deed == null)
            return;
        if (!deed.IsUnlocked)
        {
            if (area != null)
                UnlockDeedPanel.Instance?.Show(area, deed);
            RefreshOnStatus();
        }
        else if (!deed.IsConstructed || isPlayBuildAmin)
        {
            // an empty plot being built takes no press at all
            if (isPlayBuildAmin)
                return;
            if (country != null)
                BuildPanel.Instance?.Show(country, deed);
        }
        else
        {
            BuildingPanel? panel = BuildingPanel.Instance;
            if (panel != null)
            {
                panel.Show(deed);
                panel.InToInfoTab();
            }
        }
        PlotFeedback.Ordinary();
    }

    // ---- construction ----

    /// <summary>Plays the construction and shows the new building when it ends.</summary>
    public void ProcessConstruct()
    {
        if (deed == null)
            return;
        isPlayBuildAmin = true;
        plotImage?.gameObject.SetActive(false);
        lockingObject?.SetActive(false);
        unlockedNoFactoryObject?.SetActive(false);
        factoryObject?.SetActive(false);
        CurrentView = View.Constructing;
        int generation = ++_effectGeneration;
        BuildAminItem? shared = BuildAminItem.Instance;
        if (shared != null && shared.IsAlive)
            shared.PlayAmin(() => OnConstructionShown(generation, shared.aminTimeCount - shared.buildTimeCount), rawImage);
        else
            OnConstructionShown(generation, 0.5f);
    }

    private void OnConstructionShown(int generation, float fadeSeconds)
    {
        // a button hidden (or drawn anew) since the construction began ignores the late callback
        if (generation != _effectGeneration || !IsAlive || !isActiveAndEnabled || deed == null)
            return;
        StartCoroutine(FadeInFactory(generation, Math.Max(0f, fadeSeconds)));
    }

    private IEnumerator FadeInFactory(int generation, float seconds)
    {
        if (plotImage != null)
        {
            plotImage.gameObject.SetActive(true);
            plotImage.overrideSprite = null;
            plotImage.sprite = deed!.building.factory?.GetIcon();
            plotImage.SetNativeSize();
            plotImage.color = new Color(255, 255, 255, 0);
        }
        for (int a = 15; a <= 255; a += 15)
        {
            if (generation != _effectGeneration)
                yield break;
            if (plotImage != null)
                plotImage.color = new Color(255, 255, 255, (byte)a);
            if (a < 255)
                yield return new WaitForSeconds(seconds / 17f);
        }
        isPlayBuildAmin = false;
        RefreshOnStatus();
    }

    // ---- star and step effects ----

    /// <summary>The star raise: the old stars stay a second while a star flies in.</summary>
    public void PlayUpStarEffect()
    {
        if (IsCompact || !isActiveAndEnabled)
        {
            RefreshOnStatus();
            return;
        }
        isUpStarEffect = true;
        RefreshOnStatus();
        int generation = _effectGeneration;
        Invoke(() =>
        {
            if (generation != _effectGeneration)
                return;
            isUpStarEffect = false;
            RefreshOnStatus();
        }, 1f);
        Invoke(() =>
        {
            if (generation == _effectGeneration)
                upStarEffectObject?.SetActive(false);
        }, 1.7f);
        upStarEffectObject?.SetActive(true);
        int shown = deed?.building.star ?? 1;
        float spacing = flyingConfig?.spacing ?? 0f;
        BuildingEffectManager.Instance?.FlyingUIStar(flyingConfig, new Vector3(spacing * (shown - 1), 0, 0), () =>
        {
            if (generation == _effectGeneration)
                upStarEffectObject?.SetActive(false);
        });
    }

    /// <summary>The level-step effect: the slider is held full and glows until the effect ends.</summary>
    public void PlayWeiButEffect()
    {
        if (stepLevelSlider == null || !_sliderShown || !stepLevelSlider.gameObject.activeInHierarchy)
            return;
        isSliderSetOne = true;
        stepLevelEffectObject?.SetActive(true);
        PlotFeedback.Sound(Game.audios?.buildingUpStepClip);
    }

    /// <summary>End of the level-step effect.</summary>
    public void HandleUpStepLevelFinished()
    {
        isSliderSetOne = false;
        stepLevelEffectObject?.SetActive(false);
        if (factoryObject != null && factoryObject.activeSelf)
            RefreshOnStatus();
    }

    // ---- messages ----

    private bool OnDeedUnlock(DeedUnlockMessage m)
    {
        if (deed == null || m.deedId != deed.sid)
            return false;
        RefreshOnStatus();
        return true;
    }

    private bool OnDeedBuild(DeedBuildMessage m)
    {
        if (deed == null || m.deedId != deed.sid)
            return false;
        ProcessConstruct();
        return true;
    }

    private bool OnBuildingState(BuildingStateMessgae m)
    {
        if (deed == null || (m.state != BuildingMessage.refreshAll && m.deedId != deed.sid))
            return false;
        RefreshOnStatus();
        return true;
    }

    private bool OnMoneyChanged(MoneyChangedMessage m)
    {
        if (deed == null)
            return false;
        if (!deed.IsUnlocked && m.moneyId == deed.unlockValue.moneyId)
        {
            RegrayPrice();
            return true;
        }
        if (CurrentView == View.Empty && country != null && m.moneyId == country.moneyId)
        {
            _emptyAffordable = IsSomeFactoryAffordable();
            return true;
        }
        return false;
    }

    private bool OnLocalisationChanged(LocalisationChangedMessage m)
    {
        if (deed == null || !deed.IsConstructed || buildingName == null)
            return false;
        buildingName.text = deed.building.factory?.Name ?? string.Empty;
        if (buildingLevel != null)
            buildingLevel.text = PlotFeedback.Format("buildingui.Level", deed.building.level);
        return true;
    }

    protected override void OnCloned(Component source)
    {
        effectMatchings = new List<GameObject?>(effectMatchings);
        effectMismatchs = new List<GameObject?>(effectMismatchs);
        consumes = new List<ProductAmount>();
        _onLocalisation = _onUnlock = _onBuild = _onState = _onMoney = null;
        _listening = false;
        _initialised = false;
        CurrentView = View.None;
        _compactState = _ringState = _stoppedState = _rageState = -1;
    }

    // ---- template ----

    /// <summary>Size of the plot pad in map units.</summary>
    public const float PadSize = 150f;

    /// <summary>The plot button template.</summary>
    public static DeedButton Build(GameObject? parent = null) => DeedButtonTemplate.Build(parent);
}
