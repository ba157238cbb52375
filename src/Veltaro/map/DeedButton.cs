using Veltaro.Buildings.Components;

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
public sealed partial class DeedButton : Component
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

    /// <summary>The pad under a built factory: the plot's own ground (its icon), else the plain pad.</summary>
    public Image? padImage;

    // locked view
    public Image? moneyIconImage;
    public Text? unlockValueText;

    // built view
    /// <summary>The recipe icon on the built view (target of recipe icon flights).</summary>
    public Image? recipeIcon;
    public GameObject? stopIcon;

    /// <summary>The pill behind the level text, hidden with it in the compact view.</summary>
    public GameObject? levelBadgeObject;

    /// <summary>The disc behind the recipe icon, hidden with it.</summary>
    public GameObject? recipeBackObject;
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

    /// <summary>The pills under the plot (price, "build here"): a press on one is a press on the plot.</summary>
    public List<Button> pillButtons = new();

    // state
    public Country? country;
    public Area? area;
    public Deed? deed;
    public IRageProduction? rage;
    public RectTransform? zoomRect;
    public Vector2 upLevelDefaultPosition;
    public Vector3 upLevelDefaultScale = Vector3.One;
    public float Y;
    [NotAuthored]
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
        foreach (Button pill in pillButtons)
            pill.onClick.AddListener(OnClick);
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

    protected override void OnDestroy()
    {
        button?.onClick.RemoveListener(OnClick);
        foreach (Button pill in pillButtons)
            pill.onClick.RemoveListener(OnClick);
    }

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
        Feedback.Ordinary();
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
        // a locked plot's price tag writes the new language's decimal separator
        if (deed is { IsUnlocked: false })
        {
            RefreshOnStatus();
            return true;
        }
        if (deed == null || !deed.IsConstructed || buildingName == null)
            return false;
        buildingName.text = deed.building.factory?.Name ?? string.Empty;
        if (buildingLevel != null)
            buildingLevel.text = Feedback.Format("buildingui.Level", deed.building.level);
        return true;
    }

    // ---- template ----

    /// <summary>Size of the plot pad in map units.</summary>
    public const float PadSize = 150f;

    /// <summary>The plot button template.</summary>
    public static DeedButton Build(GameObject? parent = null) => DeedButtonTemplate.Build(parent);
}
