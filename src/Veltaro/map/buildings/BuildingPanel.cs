using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The building dialog of one built plot: name, level, star row, milestone progress, the current recipe, the
/// level-up section with its step tabs, the information and leader tabs, previous/next plot and the stop and
/// star-tip buttons. Levelling pays through the building, which takes the country's lock and pays only when the
/// level really rises.
/// </summary>
public sealed partial class BuildingPanel : GameDialog<BuildingPanel>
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
    public GameObject? upstarEffectObject;
    public FlyingConfig? flyingConfig;
    public GameObject? upleveEffect;

    private double _starEffectEnd;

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
        SetLevelGlow(false);
        InToInfoTab();
        RefreshOn<MoneyChangedMessage>(m => OnMoneyChanged(m));
        RefreshOn<BuildingStateMessgae>(m => OnBuildingState(m));
        RefreshOn<CoinsChangedMessage>(_ => leaderTab?.Refresh());
        RefreshOn<NewlyLeaderMessage>(_ => leaderTab?.Refresh());
    }

    protected override void Start()
    {
        if (uplevelObject != null)
            defaultUplevelVector2 = uplevelObject.anchoredPosition;
        // the star notice's dialog badge sits on the star-tip button of this card
        if (UpstarNoticeEffect.Instance is { notifyUI: { IsAlive: true } badge } && infoTab?.showStarTipsButton != null)
        {
            badge.SetParent(infoTab.showStarTipsButton.gameObject);
            badge.Rect().anchoredPosition = new Vector2(30, 30);
        }
        uplevelButton?.onClick.AddListener(OnClickBuildingUplevel);
        nextToBuildBuildingButton?.onClick.AddListener(OnClickNext);
        BeforeBuildBuildingButton?.onClick.AddListener(OnClickBefore);
        foreach (UpLevelTab tab in StepTabs())
            tab.AddListener(OnStepTabClicked);
    }

    // ---- messages ----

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
        // the recipe is recomputed only when the maximum step's target really moved (money comes every half second)
        if (GetPicthOnUpLevelTab() is { level: 0 } && b.QuoteLevelUp(upToLevel).Done
            && (_flowsTarget.Deed != deed || _flowsTarget.Level != upToLevel))
        {
            _flowsTarget = (deed, upToLevel);
            RecipeGrid? grid = infoTab?.recipeGrid;
            if (grid != null)
            {
                grid.CalculateInputOutputValue(grid.recipeId);
                grid.Refresh();
            }
        }
        return true;
    }

    /// <summary>The plot and target level the recipe was last recomputed for on a money change.</summary>
    private (Deed? Deed, int Level) _flowsTarget;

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
        InitData(deed);
        Refresh();
        Show();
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
        SetLevelGlow(false);
        UpstarNoticeEffect.SetUINotify(false);
        base.Close();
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
    /// without a step, else the building's own target of a level-up by that step (<see cref="Building.StepTarget"/>).
    /// </summary>
    public static int UpToLevelFor(Building b, int? step) => step is int levels ? b.StepTarget(levels) : b.level;

    /// <summary>The three states of the section: star raise, fully upgraded, level-up to the target.</summary>
    public void RefreshUplevel()
    {
        Building? b = building;
        if (b == null)
            return;
        upToLevel = GetUpToLevel();
        GameObject? tabs = upLevelTabGroup?.gameObject;
        if (b.IsCanUpStar)
        {
            StarRaiseOutcome star = b.QuoteStarRaise();
            SetGoal(Feedback.Text("buildingui.CanUpsatr"));
            SetPrice(star.Cost, star.Done);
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
        // the price and the answer of the press the button makes
        LevelUpOutcome quote = b.QuoteLevelUp(upToLevel);
        SetPrice(quote.Cost, quote.Done);
        SetGoal(Feedback.Format("buildingui.ToUnlevel", upToLevel));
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
        if (GetPicthOnUpLevelTab() is { } tab)
            LevelUpFlow.LevelUpBy(deed, tab.level, PresentLevelUp, infoTab?.factroyIcon);
        else
            LevelUpFlow.LevelUp(deed, upToLevel, PresentLevelUp, infoTab?.factroyIcon);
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
        SetLevelGlow(true);
        Invoke(() => SetLevelGlow(false), LevelEffectSeconds);
    }

    /// <summary>"Level up!" shows in the place of the level text (clear of the picture above it) while it glows.</summary>
    private void SetLevelGlow(bool on)
    {
        upleveEffect?.SetActive(on);
        infoTab?.levelText?.gameObject.SetActive(!on);
    }
}
