namespace Veltaro.UI.Components;

/// <summary>
/// The country screen's head-up frame: the top bar (the country's money bar, then the coin, tech-point and
/// contract counters), the bottom bar of module buttons, the side column (product line, bounty, offers) and the
/// module flight. The screen adds its module buttons through <see cref="bottomBar"/> and <see cref="sideColumn"/>.
/// </summary>
public sealed class CountryHud : Component
{
    public RectTransform? topBar;
    public CreateMoneyButton? moneyButton;
    public ShowPlayerCoinsValue? coins;
    public ShowPlayerTechValue? tech;
    public ShowPlayerContractValue? contracts;
    public ModuleBar? bottomBar;
    public ModuleBar? sideColumn;
    public ModuleFlying? moduleFlying;

    public const float TopBarHeight = ShowCountryMoneyValue.Height;

    /// <summary>
    /// The left column under the top bar: the next area's marker, then the boost chips (up to six rows of 40 and a gap
    /// of 6), then the prize buttons, which start under the sixth chip so that no chip hides under them.
    /// </summary>
    public const float AreaMarkerRoom = 164;

    public const float BoostChipRows = 6, BoostChipStep = 46;

    public const float PrizeColumnTop = TopBarHeight + UiKit.SafeMargin + AreaMarkerRoom + BoostChipRows * BoostChipStep + 8;
    public const float BottomBarHeight = ModuleBar.ButtonSize + 26;

    /// <summary>The selected country's currency icon, or null.</summary>
    /// <summary>Room under the top bar above the side column: the boost button and the price factor under it.</summary>
    public const float SideColumnTop = 190;

    public static Sprite? SelectedMoneyIcon() => Sample.ItemManager?.GetSelected<Country>()?.Money?.GetIcon();

    /// <summary>Money icons from the selected country, the other kinds from what was installed before.</summary>
    private sealed class MoneyIconChain(Func<RewardType, Sprite?>? others)
    {
        public Sprite? Icon(RewardType type) => type == RewardType.MoneyValue ? SelectedMoneyIcon() : others?.Invoke(type);
    }

    private bool _underDialog;
    private bool _underGuide;

    /// <summary>
    /// While a dialog on a card is shown, only the top bar (the money the dialog spends) stays on show: the rest of the
    /// layer, out of reach under the shade anyway, would show through it cut by the card's edges.
    /// </summary>
    protected override void Update()
    {
        bool under = DialogStack.AnyHidingHeadUpLayer();
        // the guide's speaker stands where the boost rows are: they step aside while a guide talks, so the portrait
        // never half hides them (no guide points at them)
        bool guide = GuideHooks.guidePanel?.isShowing == true;
        if (under == _underDialog && guide == _underGuide)
            return;
        _underDialog = under;
        _underGuide = guide;
        IReadOnlyList<GameObject> parts = gameObject.Children;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] == topBar?.gameObject)
                continue;
            bool hide = under || (guide && parts[i].GetComponent<Veltaro.Boosts.Components.BuffStatusBar>() != null);
            CanvasGroup group = parts[i].GetComponent<CanvasGroup>() ?? parts[i].AddComponent<CanvasGroup>();
            group.alpha = hide ? 0 : 1;
            group.blocksRaycasts = !hide;
        }
    }

    /// <summary>The module flight lives on its own root canvas; it goes with the head-up layer.</summary>
    protected override void OnDestroy()
    {
        if (moduleFlying != null && moduleFlying.gameObject.IsAlive)
            EngineCore.Destroy(moduleFlying.gameObject);
    }

    /// <summary>Builds the frame on the head-up canvas.</summary>
    public static CountryHud Build(GameObject canvas)
    {
        CountryHud hud = canvas.AddComponent<CountryHud>();
        // flying money and money toasts show the selected country's currency
        FlyingInstance.SelectedMoneySprite = SelectedMoneyIcon;
        Func<RewardType, Sprite?>? others = Tips.sampleIcon;
        if (others?.Target is not MoneyIconChain)
            Tips.sampleIcon = new MoneyIconChain(others).Icon;
        float m = UiKit.SafeMargin;

        // top bar: a row from the left edge
        RectTransform top = HudKit.TopStrip(canvas, "TopBar", m, TopBarHeight, pivotX: 0);
        Layouts.Row(top.gameObject, 8, TextAnchor.MiddleLeft);
        hud.topBar = top;

        RectTransform moneySlot = UiKit.Box(top.gameObject, "MoneySlot", new Vector2(ShowCountryMoneyValue.Width, ShowCountryMoneyValue.Height));
        moneySlot.gameObject.AddComponent<LayoutElement>().preferredWidth = ShowCountryMoneyValue.Width;
        // the currency bar is made when the slot wakes, so the selected country's template is the one placed
        hud.moneyButton = moneySlot.gameObject.AddComponent<CreateMoneyButton>();
        foreach (FlyingTargetType kind in new[] { FlyingTargetType.MoneyValue, FlyingTargetType.IndustryBuff })
        {
            RectTransform land = UiKit.Box(moneySlot.gameObject, kind + "Landing", new Vector2(64, 64), new Vector2(14 + 32, 0), new Vector2(0, 0.5f));
            land.gameObject.AddComponent<FlyingLandingPoint>().type = kind;
        }

        Text coins = HudKit.Counter(top.gameObject, "Coins", "coins", FlyingTargetType.Coins, out _);
        hud.coins = coins.gameObject.AddComponent<ShowPlayerCoinsValue>();
        hud.coins.textComponent = coins;
        Text tech = HudKit.Counter(top.gameObject, "Tech", "tech", FlyingTargetType.TechValue, out _);
        hud.tech = tech.gameObject.AddComponent<ShowPlayerTechValue>();
        hud.tech.techText = tech;
        Text contracts = HudKit.Counter(top.gameObject, "Contracts", "contract", FlyingTargetType.Contract, out _);
        hud.contracts = contracts.gameObject.AddComponent<ShowPlayerContractValue>();
        hud.contracts.contractText = contracts;

        // bottom bar: the module buttons centred along the bottom edge, with the recipes' landing point on the first
        ModuleBar bottom = ModuleBar.Build(canvas, "BottomBar", row: true, ModuleBar.BottomOrder);
        RectTransform b = bottom.Rect();
        b.anchorMin = new Vector2(0, 0);
        b.anchorMax = new Vector2(1, 0);
        b.pivot = new Vector2(0.5f, 0);
        b.offsetMin = new Vector2(m, m);
        b.offsetMax = new Vector2(-m, m + BottomBarHeight);
        hud.bottomBar = bottom;

        // side column at the right edge, under the top bar, the star notice and the boost button with its price factor
        ModuleBar side = ModuleBar.Build(canvas, "SideColumn", row: false, ModuleBar.SideOrder);
        RectTransform s = side.Rect();
        s.anchorMin = new Vector2(1, 0);
        s.anchorMax = new Vector2(1, 1);
        s.pivot = new Vector2(1, 0.5f);
        s.offsetMin = new Vector2(-m - ModuleBar.ButtonSize, m + BottomBarHeight + 24);
        s.offsetMax = new Vector2(-m, -m - TopBarHeight - SideColumnTop);
        hud.sideColumn = side;

        // its own canvas at the scene root: a canvas nested in the head-up one would draw inline, under the dialogs
        hud.moduleFlying = ModuleFlying.Build(null);
        return hud;
    }
}
