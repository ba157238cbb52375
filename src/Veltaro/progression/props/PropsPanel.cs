namespace Veltaro.PropsPanels.Components;

/// <summary>
/// The props dialog of the selected country: the running boosts on top, then the selling-price props and the
/// instant-money props to use or buy. A new prop (a reward) refreshes both prop lists; a change in the running
/// boosts rebuilds the layout at the end of the frame, keeping the scroll position.
/// </summary>
public sealed class PropsPanel : GameDialog<PropsPanel>
{
    public GameObject? mainContainer;
    public CurrentEffectsTab? currentEffectsTab;
    public SellingPricePropsTab? sellingPriceTab;
    public InstantMoneyPropsTab? instantMoneyTab;
    public ScrollRect? scrollRect;
    public float vscroll;
    public bool isBottom;
    public bool refreshing;

    private bool _started;
    private float _relayoutIn = -1;

    protected override void GameSetup()
    {
        base.GameSetup();
        RefreshOn<NewlyPropsMessage>(_ => HandleNewlyProps());
        RefreshOn<CoinsChangedMessage>(_ => RefreshTabs());
        if (currentEffectsTab != null)
            currentEffectsTab.relayout = Refresh;
        RewardHooks.refreshProps = StaticRefresh;
    }

    protected override void GameDestroy()
    {
        base.GameDestroy();
        if (Instance == this || Instance == null)
            RewardHooks.refreshProps = static () => { };
    }

    private static void StaticRefresh() => Instance?.Refresh();

    /// <summary>Fills the tabs for the country selected now (once).</summary>
    private void StartTabs()
    {
        if (_started)
            return;
        _started = true;
        Country? country = Sample.ItemManager?.GetSelected<Country>();
        currentEffectsTab?.Init(country);
        sellingPriceTab?.Init(country);
        instantMoneyTab?.Init(country);
    }

    public void Show(bool bottom)
    {
        StartTabs();
        base.Show();
        Feedback.Sound(a => a.enterPropsPanelClip);
        RefreshTabs();
        isBottom = bottom;
        _relayoutIn = 0.1f;
    }

    public override void Show() => Show(false);

    private void RefreshTabs()
    {
        sellingPriceTab?.Refresh();
        instantMoneyTab?.Refresh();
    }

    public void HandleNewlyProps(BaseMessage? _ = null) => RefreshTabs();

    /// <summary>Scrolls to the bottom (the instant money) or the top.</summary>
    public void Relayout()
    {
        if (scrollRect == null)
            return;
        scrollRect.normalizedPosition = isBottom ? new Vector2(0, 0) : new Vector2(1, 1);
    }

    /// <summary>Rebuilds the layout at the end of this frame, keeping the scroll position.</summary>
    public void Refresh()
    {
        if (scrollRect != null && !refreshing)
            vscroll = scrollRect.verticalNormalizedPosition;
        refreshing = true;
    }

    protected override void Update()
    {
        if (_relayoutIn >= 0)
        {
            _relayoutIn -= Time.unscaledDeltaTime;
            if (_relayoutIn < 0)
                Relayout();
        }
    }

    protected override void LateUpdate()
    {
        if (!refreshing)
            return;
        refreshing = false;
        if (mainContainer != null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(mainContainer.Rect());
        if (scrollRect != null)
            scrollRect.verticalNormalizedPosition = vscroll;
    }

    /// <summary>A question that leads to the instant-money props (not asked anywhere yet).</summary>
    public static void GeneralDialoGotoInstantMoney(string enoughName) =>
        GeneralDialog.Instance?.ShowConfirm(Feedback.Format("lbl.GotoProps", enoughName), r =>
        {
            if (r == GeneralDialog.Result.OK)
                Instance?.Show(true);
        });

    public static PropsPanel Build(GameObject? parent = null) =>
        DialogShell.Build<PropsPanel>("PropsPanel", parent, DialogOrder.Props, new Vector2(680, 1060), "props.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body();
            RectTransform view = UiKit.Box(body.gameObject, "View", new Vector2(650, 940));
            (ScrollRect scroll, RectTransform content) = UiKit.ScrollColumn(view, 18, new RectOffset(0, 0, 6, 20));
            panel.scrollRect = scroll;
            panel.mainContainer = content.gameObject;
            panel.currentEffectsTab = CurrentEffectsTab.Build(content.gameObject, "CurrentEffects");
            panel.sellingPriceTab = PropsItemsTab.Build<SellingPricePropsTab>(content.gameObject, "SellingPrice", "props.SellingPriceTitle");
            panel.instantMoneyTab = PropsItemsTab.Build<InstantMoneyPropsTab>(content.gameObject, "InstantMoney", "props.InstantMoneyTitle");
        });
}
