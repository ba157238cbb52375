using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The building dialog of one built plot: name, level, star row, milestone progress, the current recipe, the
/// level-up section with its step tabs, the information and leader tabs, previous/next plot and the stop and
/// star-tip buttons. Levelling pays through the building, which takes the country's lock and pays only when the
/// level really rises.
/// </summary>
public sealed class BuildingPanel : BasicCanvasBasedDialog<BuildingPanel>
{
    /// <summary>Seconds after a star raise until the star row shows the new star.</summary>
    public const float OpenStarDelay = 1f;

    /// <summary>Seconds the star-raise effect stays.</summary>
    public const float StarEffectSeconds = 1.7f;

    /// <summary>Seconds the level-up glow stays.</summary>
    public const float LevelEffectSeconds = 1.2f;

    public Deed? deed;

    /// <summary>The level the level-up button raises to, recomputed on every refresh.</summary>
    public int upToLevel { get; private set; }

    public Text? nameText;
    public Text? uplevelCountText;
    public Text? goalUpLevelText;
    public Text? maxLevelTipsText;
    public Image? moneyIconImage;
    public UpLevelTabGroup? upLevelTabGroup;
    public Vector2 defaultUplevelVector2;
    public Button? uplevelButton;
    public RectTransform? uplevelObject;
    public BuildingInfoTab? infoTab;
    public BuilingLeaderTab? leaderTab;
    public TabGroup? tabGroup;
    public Button? nextToBuildBuildingButton;
    public Button? BeforeBuildBuildingButton;
    public Button? closeButton;
    public GameObject? upstarEffectObject;
    public FlyingConfig? flyingConfig;
    public GameObject? upleveEffect;

    /// <summary>The card, for the entrance.</summary>
    public RectTransform? panelRect;

    private bool _bound;
    private bool _listening;
    private double _starEffectEnd;
    private Messenger.MessageListenerDelegate? _onMoney;
    private Messenger.MessageListenerDelegate? _onBuilding;

    private Building? building => deed?.building;

    /// <summary>The country of the shown plot, kept from binding: the plot's building forgets it once removed.</summary>
    private ICountryEconomy? economy => deed?.building.country ?? _country;

    private ICountryEconomy? _country;

    protected override void GameSetup()
    {
        base.GameSetup();
        upLevelTabGroup?.GameSetup();
        SetUpStepTabs();
        infoTab?.GameSetup();
        if (infoTab != null)
            infoTab.panel = this;
        leaderTab?.GameSetup();
        tabGroup?.GameSetup();
        upstarEffectObject?.SetActive(false);
        upleveEffect?.SetActive(false);
        InToInfoTab();
    }

    protected override void Start()
    {
        if (uplevelObject != null)
            defaultUplevelVector2 = uplevelObject.anchoredPosition;
        if (_bound)
            return;
        _bound = true;
        // the star notice's dialog badge sits on the star-tip button of this card
        if (UpstarNoticeEffect.Instance is { notifyUI: { IsAlive: true } badge } && infoTab?.showStarTipsButton != null)
        {
            badge.SetParent(infoTab.showStarTipsButton.gameObject);
            badge.Rect().anchoredPosition = new Vector2(30, 30);
        }
        uplevelButton?.onClick.AddListener(OnClickBuildingUplevel);
        nextToBuildBuildingButton?.onClick.AddListener(OnClickNext);
        BeforeBuildBuildingButton?.onClick.AddListener(OnClickBefore);
        closeButton?.onClick.AddListener(OnClickClose);
        foreach (UpLevelTab tab in StepTabs())
            tab.AddListener(OnStepTabClicked);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _bound = false;
        _listening = false;
        _onMoney = null;
        _onBuilding = null;
    }

    // ---- messages ----

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        GameManager.SafeRemoveListener<MoneyChangedMessage>(_onMoney!);
        GameManager.SafeRemoveListener<BuildingStateMessgae>(_onBuilding!);
        _listening = false;
    }

    protected override void Update()
    {
        if (!_listening)
            Subscribe();
    }

    private void Subscribe()
    {
        if (_listening || !GameManager.IsActive)
            return;
        _onMoney ??= m => OnMoneyChanged((MoneyChangedMessage)m);
        _onBuilding ??= m => OnBuildingState((BuildingStateMessgae)m);
        bool a = GameManager.SafeAddListener<MoneyChangedMessage>(_onMoney);
        bool b = GameManager.SafeAddListener<BuildingStateMessgae>(_onBuilding);
        _listening = a && b;
    }

    /// <summary>
    /// A change of the shown plot's currency redraws the level-up section (and, with the maximum step, the recipe
    /// at the new target); any other currency leaves the dialog as it is.
    /// </summary>
    public bool OnMoneyChanged(MoneyChangedMessage message)
    {
        Building? b = building;
        if (!IsDisplaying || b == null || !b.IsConstructed || b.IsReachLevelMax || message.moneyId != economy?.Money?.sid)
            return false;
        RefreshUplevel();
        if (GetPicthOnUpLevelTab() is { level: 0 } && BuildingUi.MoneyNow(economy) >= b.GetLevelUpCost(b.level, upToLevel))
        {
            RecipeGrid? grid = infoTab?.recipeGrid;
            if (grid != null)
            {
                grid.CalculateInputOutputValue(grid.recipeId);
                grid.Refresh();
            }
        }
        return true;
    }

    public bool OnBuildingState(BuildingStateMessgae message)
    {
        if (message.state == BuildingMessage.rageEnd && IsDisplaying && deed != null)
            Refresh();
        return false;
    }

    // ---- showing ----

    public void Show(Deed deed)
    {
        if (deed == null || !deed.IsConstructed)
        {
            GameDebug.LogError("BuildingPanel: " + (deed?.ToString() ?? "no plot") + " has no building to show");
            return;
        }
        bool wasShown = IsDisplaying;
        InitData(deed);
        Refresh();
        Show();
        if (!wasShown && panelRect != null)
            UiKit.SpinIn(panelRect);
    }

    private void InitData(Deed deed)
    {
        this.deed = deed;
        _country = deed.building.country;
        infoTab?.InitData(deed);
        leaderTab?.InitData(deed);
        SelectSavedStep(deed.building.country as Country);
        upLevelTabGroup?.Refresh();
        foreach (UpLevelTab tab in StepTabs())
            tab.Refresh();
    }

    public override void Close()
    {
        upleveEffect?.SetActive(false);
        UpstarNoticeEffect.SetUINotify(false);
        base.Close();
    }

    private void OnClickClose()
    {
        BuildingUi.Play(a => a.closeClip);
        Close();
    }

    /// <summary>Forgets the plot (its factory was removed).</summary>
    public void Clear() => deed = null;

    /// <summary>The country of the plot shown last.</summary>
    public ICountryEconomy? country => economy;

    public void InToInfoTab()
    {
        if (tabGroup != null && infoTab?.tabManage != null)
            tabGroup.ActivateTab(infoTab.tabManage);
    }

    public void InToLeaderTab()
    {
        if (tabGroup != null && leaderTab?.tabManage != null)
            tabGroup.ActivateTab(leaderTab.tabManage);
    }

    /// <summary>The selected step tab, or null.</summary>
    public UpLevelTab? GetPicthOnUpLevelTab() => upLevelTabGroup?.GetPitchOnTab() as UpLevelTab;

    public void Refresh()
    {
        Building? b = building;
        if (b == null || !b.IsConstructed)
            return;
        Factory? factory = b.factory;
        if (nameText != null)
            nameText.text = factory?.Name ?? string.Empty;
        if (moneyIconImage != null)
            moneyIconImage.sprite = factory?.levelUpCost.Money?.GetIcon() ?? economy?.Money?.GetIcon();
        // With one built plot (or none, once the plot was removed) there is nowhere to go.
        bool alone = (economy as Country)?.GetFactoryCount() is not > 1;
        Utils.SetGray(nextToBuildBuildingButton, alone);
        Utils.SetGray(BeforeBuildBuildingButton, alone);
        RefreshUplevel();
        infoTab?.Refresh();
        leaderTab?.Refresh();
    }

    // ---- level-up section ----

    /// <summary>The target level of the level-up button for the selected step tab.</summary>
    public int GetUpToLevel()
    {
        Building? b = building;
        return b == null ? 0 : UpToLevelFor(b, GetPicthOnUpLevelTab()?.level);
    }

    /// <summary>
    /// The target level for a step (null: no step tab selected; 0: as far as the money goes): the current level
    /// without a step; for the maximum step the highest affordable level, one above the current level when not
    /// even that one is affordable (so the price shown is that of one level), except at the star-raise point;
    /// otherwise the current level plus the step, at most the maximum level.
    /// </summary>
    public static int UpToLevelFor(Building b, int? step)
    {
        int level = b.level;
        if (step == null)
            return level;
        if (step.Value == 0)
        {
            int c = b.GetMaxUpLevelCount();
            if (b.IsCanUpStar)
                return c;
            return c == level ? Math.Min(c + 1, Math.Max(b.MaxLevel, level)) : c;
        }
        return Math.Min(level + step.Value, b.MaxLevel);
    }

    /// <summary>The three states of the section: star raise, fully upgraded, level-up to the target.</summary>
    public void RefreshUplevel()
    {
        Building? b = building;
        if (b == null)
            return;
        upToLevel = GetUpToLevel();
        BigInteger money = BuildingUi.MoneyNow(economy);
        GameObject? tabs = upLevelTabGroup?.gameObject;
        if (b.IsCanUpStar)
        {
            BigInteger cost = b.GetNextUpStarCost();
            SetGoal(BuildingUi.Text("buildingui.CanUpsatr"));
            SetPrice(cost, money >= cost);
            if (uplevelObject != null)
                uplevelObject.anchoredPosition = new Vector2(0, defaultUplevelVector2.Y);
            tabs?.SetActive(false);
            uplevelObject?.gameObject.SetActive(true);
            maxLevelTipsText?.gameObject.SetActive(false);
            return;
        }
        if (b.IsReachLevelMax)
        {
            uplevelObject?.gameObject.SetActive(false);
            tabs?.SetActive(false);
            maxLevelTipsText?.gameObject.SetActive(true);
            return;
        }
        BigInteger price = b.GetLevelUpCost(b.level, upToLevel);
        SetPrice(price, money >= price);
        SetGoal(BuildingUi.Format("buildingui.ToUnlevel", upToLevel));
        if (uplevelObject != null)
            uplevelObject.anchoredPosition = defaultUplevelVector2;
        uplevelObject?.gameObject.SetActive(true);
        tabs?.SetActive(true);
        maxLevelTipsText?.gameObject.SetActive(false);
    }

    private void SetGoal(string text)
    {
        if (goalUpLevelText != null)
            goalUpLevelText.text = text;
    }

    private void SetPrice(BigInteger price, bool covered)
    {
        if (uplevelCountText != null)
        {
            uplevelCountText.text = price.Symbolize(2);
            uplevelCountText.color = covered ? Color.White : Palette.Refusal;
        }
        Utils.SetGray(uplevelButton, !covered);
    }

    /// <summary>
    /// The level-up button: the star-up dialog at the star-raise point, else a level-up to the target, both through
    /// the flow the plot's own level-up button uses.
    /// </summary>
    public void OnClickBuildingUplevel()
    {
        Building? b = building;
        if (b == null || economy == null || deed == null || !b.IsConstructed)
            return;
        if (b.IsCanUpStar)
        {
            LevelUpFlow.OfferStarRaise(deed, OnUpStarDone);
            return;
        }
        upToLevel = GetUpToLevel();
        LevelUpFlow.LevelUp(deed, upToLevel, PresentLevelUp);
    }

    /// <summary>The dialog's part of a level-up: its glow, the milestone effect of the information tab, the new texts.</summary>
    private void PresentLevelUp(LevelUpOutcome outcome)
    {
        ShowLevelEffect();
        if (infoTab != null)
        {
            if (outcome.CrossedMilestone)
                infoTab.PlayWeiButEffect();
            infoTab.isFinishStepUpLevel = outcome.CrossedMilestone;
        }
        Refresh();
    }

    private void ShowLevelEffect()
    {
        if (upleveEffect == null)
            return;
        upleveEffect.SetActive(false);
        upleveEffect.SetActive(true);
        Invoke(() => upleveEffect?.SetActive(false), LevelEffectSeconds);
    }

    // ---- after a star raise ----

    /// <summary>
    /// Run by the star-up dialog after a raise: the star row keeps the old star while a star flies into the
    /// slot of the new one; it shows the new star after <see cref="OpenStarDelay"/>, the effect goes after
    /// <see cref="StarEffectSeconds"/>.
    /// </summary>
    public void OnUpStarDone()
    {
        int before = infoTab?.shownStar ?? 0;
        if (infoTab != null)
            infoTab.isRefreshStarGrid = false;
        Refresh();
        upstarEffectObject?.SetActive(true);
        Invoke(OpenStar, OpenStarDelay);
        _starEffectEnd = Time.time + StarEffectSeconds;
        Invoke(CloseEffect, StarEffectSeconds);
        float spacing = flyingConfig?.spacing ?? 0;
        BuildingEffectManager.Instance?.FlyingUIStar(flyingConfig, new Vector3(spacing * before, 0, 0), OnStarLanded);
    }

    /// <summary>A star that lands early leaves the effect its full time; one that lands late ends it.</summary>
    private void OnStarLanded()
    {
        if (Time.time >= _starEffectEnd - 1e-3)
            CloseEffect();
    }

    public void OpenStar()
    {
        if (infoTab != null)
            infoTab.isRefreshStarGrid = true;
        Refresh();
    }

    public void CloseEffect() => upstarEffectObject?.SetActive(false);

    // ---- previous and next ----

    public void OnClickNext() => Move(+1, "building.NotNextToBuilding");

    public void OnClickBefore() => Move(-1, "building.NotBeForeBuilding");

    private void Move(int step, string refusalKey)
    {
        Deed? next = deed != null && economy is Country c ? FindBuilt(c, deed, step) : null;
        if (next == null)
        {
            BuildingUi.Tell(BuildingUi.Text(refusalKey));
            BuildingUi.Play(a => a.wrongClip);
            return;
        }
        Show(next);
        BuildingUi.Play(a => a.changeClip);
    }

    /// <summary>
    /// The next (step +1) or previous (-1) built plot after <paramref name="from"/>, walking every area's plots in
    /// order and wrapping round; null when no other plot is built.
    /// </summary>
    public static Deed? FindBuilt(Country country, Deed from, int step)
    {
        List<Deed> all = country.AllDeeds().ToList();
        int n = all.Count;
        if (n == 0)
            return null;
        int at = all.FindIndex(d => d.sid == from.sid);
        if (at < 0)
            at = step > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            Deed d = all[(((at + step * k) % n) + n) % n];
            if (d.sid != from.sid && d.IsConstructed)
                return d;
        }
        return null;
    }

    // ---- step tabs ----

    private IEnumerable<UpLevelTab> StepTabs() =>
        upLevelTabGroup == null ? [] : upLevelTabGroup.tabs.OfType<UpLevelTab>();

    /// <summary>Gives the step tabs the configured steps and their labels.</summary>
    private void SetUpStepTabs()
    {
        int[] steps = Game.cfg?.selectUplevelNumber ?? new GameConfiguration().selectUplevelNumber;
        int i = 0;
        foreach (UpLevelTab tab in StepTabs())
        {
            if (i < steps.Length)
                tab.InitData(steps[i]);
            i++;
            if (tab.gameObject.Find("Label")?.GetComponent<Text>() is { } label)
                label.text = tab.level == 0 ? "Max" : "x" + tab.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Selects the country's saved step when no step tab is selected yet.</summary>
    private void SelectSavedStep(Country? country)
    {
        if (upLevelTabGroup == null || country == null || GetPicthOnUpLevelTab() != null)
            return;
        UpLevelTab? saved = StepTabs().FirstOrDefault(t => t.level == country.selectUplevel);
        if (saved != null)
            upLevelTabGroup.ActivateTab(saved);
    }

    private void OnStepTabClicked()
    {
        if (deed?.building.country is Country c && GetPicthOnUpLevelTab() is { } tab && c.selectUplevel != tab.level)
        {
            c.selectUplevel = tab.level;
            c.UpdatePlayerPrefs();
            PreferencesFactory.Save();
        }
        BuildingUi.Play(a => a.ordinaryClip);
        if (IsDisplaying)
            Refresh();
    }

    // ---- template ----

    public const float CardWidth = 660;
    public const float CardHeight = 1160;

    /// <summary>Builds the dialog: inactive canvas, dimmer and the white card with all its sections.</summary>
    public static BuildingPanel Build(GameObject? parent = null)
    {
        BuildingPanel panel;
        using (EngineCore.BeginBuild())
        {
            panel = UiKit.CanvasRoot<BuildingPanel>("BuildingPanel", parent, UiKit.DialogSortingOrder - 10, out Canvas canvas);
            UiKit.Dimmer(canvas.gameObject).raycastTarget = true;
            RectTransform card = UiKit.Card(canvas.gameObject, "Panel", new Vector2(CardWidth, CardHeight));
            panel.panelRect = card;
            GameObject c = card.gameObject;
            panel.nameText = UiKit.Header(card, "Header", "NameText");
            panel.closeButton = UiKit.SecondaryButton(c, "CloseButton", "X", new Vector2(64, 64));
            panel.closeButton.Rect().anchoredPosition = new Vector2(CardWidth / 2 - 48, CardHeight / 2 - 44);

            panel.BeforeBuildBuildingButton = UiKit.SecondaryButton(c, "BeforeButton", "<", new Vector2(80, 80));
            panel.BeforeBuildBuildingButton.Rect().anchoredPosition = new Vector2(-CardWidth / 2 + 64, 390);
            panel.nextToBuildBuildingButton = UiKit.SecondaryButton(c, "NextButton", ">", new Vector2(80, 80));
            panel.nextToBuildBuildingButton.Rect().anchoredPosition = new Vector2(CardWidth / 2 - 64, 390);

            panel.infoTab = BuildInfoTab(c);
            panel.leaderTab = BuilingLeaderTab.Build(c, "LeaderTab", new Vector2(600, 330), new Vector2(0, -110));
            panel.tabGroup = BuildTabs(c, panel.infoTab, panel.leaderTab);

            panel.upLevelTabGroup = BuildStepTabs(c);
            BuildUplevelSection(c, panel);
            panel.maxLevelTipsText = BuildingUi.Label(c, "MaxLevelTips", new Vector2(560, 80), new Vector2(0, -440), "Fully upgraded", UiKit.AmountSize, Palette.Success);
            if (panel.maxLevelTipsText.gameObject.AddComponent<LocaliseText>() is { } lt)
                lt._key = "buildingui.MaxLevelTips";

            Image burst = BuildingUi.Icon(c, "UpstarEffect", new Vector2(220, 220), new Vector2(0, 380), "star");
            burst.color = Palette.Gold.WithAlpha(0.85f);
            panel.upstarEffectObject = burst.gameObject;
            Text glow = BuildingUi.Label(c, "UplevelEffect", new Vector2(400, 70), new Vector2(0, 320), "Level up!", UiKit.TitleSize, Palette.Primary);
            glow.gameObject.AddComponent<LocaliseText>()._key = "buildingui.LevelUpEffect";
            panel.upleveEffect = glow.gameObject;

            panel.flyingConfig = BuildFlyPath(c);
        }
        return panel;
    }

    private static BuildingInfoTab BuildInfoTab(GameObject card)
    {
        RectTransform area = UiKit.Stretched(card, "InfoTab");
        BuildingInfoTab tab = area.gameObject.AddComponent<BuildingInfoTab>();
        GameObject a = area.gameObject;
        tab.factroyIcon = BuildingUi.Icon(a, "FactoryIcon", new Vector2(180, 180), new Vector2(0, 390));
        tab.effectButton = DeedEffectButton.Build(a, "EffectButton", new Vector2(-200, 300));
        tab.levelText = BuildingUi.Label(a, "LevelText", new Vector2(320, 44), new Vector2(0, 276), string.Empty, UiKit.AmountSize, Palette.Text);
        tab.starGrid = StarGrid.Build(a, "StarGrid", 40);
        RectTransform stars = tab.starGrid.Rect();
        stars.anchorMin = stars.anchorMax = stars.pivot = new Vector2(0.5f, 0.5f);
        stars.sizeDelta = new Vector2(300, 44);
        stars.anchoredPosition = new Vector2(0, 230);
        tab.showStarTipsButton = UiKit.SecondaryButton(a, "StarTipsButton", "?", new Vector2(56, 56));
        tab.showStarTipsButton.Rect().anchoredPosition = new Vector2(200, 230);
        tab.upStarTips = BuildBubble(a);

        tab.latelyBigLevelText = BuildingUi.Label(a, "LatelyBigLevelText", new Vector2(560, 36), new Vector2(0, 182), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        tab.predicBigSlider = BuildingUi.Bar(a, "PredicBigSlider", new Vector2(520, 22), new Vector2(0, 150), Color.Hex("#FFE0B2"));
        tab.stepBigSlider = BuildingUi.Bar(a, "StepBigSlider", new Vector2(520, 22), new Vector2(0, 150), Palette.Primary);
        // The current progress lies over the predicted one: only its fill is drawn.
        if (tab.stepBigSlider.GetComponent<Image>() is { } back)
            back.color = back.color.WithAlpha(0);
        Image stepFx = BuildingUi.Icon(a, "StepLevelEffect", new Vector2(120, 120), new Vector2(260, 150), "star");
        tab.stepLevelEffectObject = stepFx.gameObject;

        RectTransform page = UiKit.Box(a, "InfoPage", new Vector2(600, 330), new Vector2(0, -110));
        tab.recipeGrid = RecipeGrid.Build(page.gameObject, "RecipeGrid", new Vector2(600, 190), new Vector2(0, 55));
        tab.stopWorkingButton = UiKit.SecondaryButton(page.gameObject, "StopButton", "Stop", new Vector2(240, 72));
        tab.stopWorkingButton.Rect().anchoredPosition = new Vector2(0, -115);
        Localise(tab.stopWorkingButton, "buildingui.Stop");
        tab.openRemoveButton = UiKit.SpriteButton(page.gameObject, "RemoveButton", "Remove", "button_refusal", new Vector2(200, 72));
        tab.openRemoveButton.Rect().anchoredPosition = new Vector2(190, -115);
        return tab;
    }

    private static BubbleItem BuildBubble(GameObject parent)
    {
        RectTransform card = UiKit.Card(parent, "UpStarTips", new Vector2(380, 140));
        card.anchoredPosition = new Vector2(90, 320);
        BubbleItem bubble = card.gameObject.AddComponent<BubbleItem>();
        bubble.nameText = BuildingUi.Label(card.gameObject, "Title", new Vector2(350, 40), new Vector2(0, 36), string.Empty, UiKit.BodySize, Palette.Header);
        bubble.infoText = BuildingUi.Label(card.gameObject, "Info", new Vector2(350, 70), new Vector2(0, -22), string.Empty, UiKit.CaptionSize, Palette.Text);
        card.gameObject.SetActive(false);
        return bubble;
    }

    private static TabGroup BuildTabs(GameObject card, BuildingInfoTab info, BuilingLeaderTab leader)
    {
        RectTransform row = UiKit.Box(card, "Tabs", new Vector2(600, 64), new Vector2(0, 86));
        TabGroup group = row.gameObject.AddComponent<TabGroup>();
        info.tabManage = TabButton(row.gameObject, "InfoTabButton", "Info", "buildingui.InfoTab", new Vector2(-150, 0), new Vector2(290, 60), group);
        info.tabManage.controlObjects = [info.gameObject.Find("InfoPage")];
        leader.tabManage = TabButton(row.gameObject, "LeaderTabButton", "Leader", "buildingui.LeaderTab", new Vector2(150, 0), new Vector2(290, 60), group);
        leader.tabManage.controlObjects = [leader.gameObject];
        return group;
    }

    private static UpLevelTabGroup BuildStepTabs(GameObject card)
    {
        RectTransform row = UiKit.Box(card, "UpLevelTabs", new Vector2(600, 60), new Vector2(0, -300));
        UpLevelTabGroup group = row.gameObject.AddComponent<UpLevelTabGroup>();
        int[] steps = Game.cfg?.selectUplevelNumber ?? new GameConfiguration().selectUplevelNumber;
        float w = 600f / Math.Max(steps.Length, 1);
        for (int i = 0; i < steps.Length; i++)
        {
            UpLevelTab tab = TabButton<UpLevelTab>(row.gameObject, "UpLevelTab" + i, string.Empty, null, new Vector2(-300 + w * (i + 0.5f), 0), new Vector2(w - 12, 56), group);
            tab.level = steps[i];
        }
        return group;
    }

    private static Tab TabButton(GameObject parent, string name, string label, string? key, Vector2 position, Vector2 size, TabGroup group) =>
        TabButton<Tab>(parent, name, label, key, position, size, group);

    /// <summary>A tab: the blue face while selected, the grey one otherwise, and its label on top.</summary>
    private static T TabButton<T>(GameObject parent, string name, string label, string? key, Vector2 position, Vector2 size, TabGroup group) where T : Tab, new()
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        Image hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        foreach ((string child, string sprite) in new[] { (CheckBox.PitchOnName, "button_secondary"), (CheckBox.NotPitchOnName, "button_disabled") })
        {
            Image face = UiKit.Stretched(rt.gameObject, child).gameObject.AddComponent<Image>();
            face.sprite = SpriteLibrary.Shared.Get(sprite);
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
        }
        Text t = UiKit.Label(rt.gameObject, "Label", label, UiKit.BodySize, UiKit.TextOnDark);
        if (key != null)
            t.gameObject.AddComponent<LocaliseText>()._key = key;
        T tab = rt.gameObject.AddComponent<T>();
        tab.tabGroup = group;
        return tab;
    }

    private static void BuildUplevelSection(GameObject card, BuildingPanel panel)
    {
        RectTransform section = UiKit.Box(card, "UplevelObject", new Vector2(600, 220), new Vector2(0, -440));
        panel.uplevelObject = section;
        panel.goalUpLevelText = BuildingUi.Label(section.gameObject, "GoalText", new Vector2(560, 44), new Vector2(0, 70), string.Empty, UiKit.BodySize, Palette.Text);
        Button button = UiKit.PrimaryButton(section.gameObject, "UplevelButton", string.Empty, new Vector2(360, 112));
        button.Rect().anchoredPosition = new Vector2(0, -30);
        panel.uplevelButton = button;
        panel.moneyIconImage = BuildingUi.Icon(button.gameObject, "MoneyIcon", new Vector2(60, 60), new Vector2(-120, 4), "money");
        Text price = UiKit.ButtonLabel(button)!;
        price.rectTransform.offsetMin = new Vector2(80, 7);
        price.fontSize = UiKit.TitleSize;
        price.resizeTextMaxSize = UiKit.TitleSize;
        // The price keeps its colour (red when short) when the button is grayed.
        price.gameObject.AddComponent<GrayTarget>().isIgnore = true;
        panel.uplevelCountText = price;
    }

    private static FlyingConfig BuildFlyPath(GameObject card)
    {
        RectTransform path = UiKit.Stretched(card, "FlyingConfig");
        FlyingConfig config = path.gameObject.AddComponent<FlyingConfig>();
        Transform Point(string n, Vector2 p)
        {
            RectTransform t = UiKit.Box(path.gameObject, n, Vector2.Zero, p);
            return t;
        }
        config.A = Point("A", new Vector2(0, -470));
        config.B = Point("B", new Vector2(-260, -200));
        config.C = Point("C", new Vector2(-200, 120));
        config.D = Point("D", new Vector2(-20, 230));
        config.spacing = 40;
        config.duration = 0.8f;
        return config;
    }

    private static void Localise(Button button, string key)
    {
        if (UiKit.ButtonLabel(button) is { } t)
            t.gameObject.AddComponent<LocaliseText>()._key = key;
    }
}
