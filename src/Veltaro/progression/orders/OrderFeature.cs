namespace Veltaro.Orders.Components;

/// <summary>
/// The orders on the country screen: the order button on the module bar (the panel, its badge and the landing point
/// of flying orders), the bubbles' layer over the map, and the order picture of reward tips. The order panel opens
/// while nothing is in progress once the orders' guide is done; the news waits while it shows.
/// </summary>
[FeatureTemplate("OrderPanel", TemplateMade.ByScene)]
[FeatureTemplate("OrderAdvertDialog", TemplateMade.ByScene)]
public sealed class OrderFeature : IGameFeature
{
    /// <summary>The bubbles' canvas sits between the map and the head-up layer.</summary>
    public const int BubbleSortingOrder = 50;

    public int Order => 120;

    public void RegisterTemplates(GameSceneNames scenes) => OrderTemplates.Register();

    public void Install(GameSceneNames scenes)
    {
        Func<RewardType, Sprite?>? others = Tips.sampleIcon;
        if (others?.Target is not OrderIconChain)
            Tips.sampleIcon = new OrderIconChain(others).Icon;
        OrderHints.guideFinished = GuideNodeManager.GetGuideState;
        Veltaro.News.NewsHooks.WaitWhile(static () => OrderPanel.Instance is { IsDisplaying: true });
    }

    public void WireHud(CountryHud hud)
    {
        // the order button opens the order panel (the module opens with the mill's flour recipe)
        if (hud.bottomBar != null)
            AddButton(hud.bottomBar);
        // order bubbles drift over the map, under the head-up layer
        BuildBubbles();
    }

    /// <summary>The order module's button: opens and closes the panel, badge while an order waits to be collected.</summary>
    public static OnClickShowOrderPanel? AddButton(ModuleBar bar)
    {
        OnClickShowOrderPanel? show = null;
        Button button = bar.AddModule(GameModule.Order, ModuleArt.NameKey(GameModule.Order), () => show?.OnClick());
        show = button.gameObject.AddComponent<OnClickShowOrderPanel>();
        show.hintObject = button.gameObject.FindPath("Face/Badge");
        if (button.gameObject.FindPath("Face/Icon") is { } icon)
            icon.AddComponent<OrderFlyingTarget>();
        return show;
    }

    /// <summary>The bubbles' layer of the country screen; the bubbles drift in the map's layer under its plots.</summary>
    public static CustomOrderCreater BuildBubbles()
    {
        CustomOrderCreater creater = CustomOrderCreater.Build(BubbleSortingOrder);
        creater.driftLayer = static () => Veltaro.Countries.Components.CountryMap.Instance?.driftLayer;
        creater.mapObstacles = static list => Veltaro.Countries.Components.CountryMap.Instance?.AddBubbleObstacles(list);
        return creater;
    }

    private sealed class OrderIconChain(Func<RewardType, Sprite?>? others)
    {
        public Sprite? Icon(RewardType type) =>
            type == RewardType.Order ? ResManager.spriteOrder ?? SpriteLibrary.Shared.Get("order") : others?.Invoke(type);
    }

    /// <summary>
    /// The orders once the mill has opened them. "orders": configured orders opened as rewards open them and a
    /// picked-up custom order, one covered by the stock, one with its stock reserved, in the order panel. "bubbles":
    /// three order bubbles drifting over the map on their three paths.
    /// </summary>
    public IEnumerable<FeatureShowcase> Showcases =>
    [
        new("orders", static stage => Show(stage, bubbles: false)),
        new("bubbles", static stage => Show(stage, bubbles: true)),
    ];

    private static IEnumerator Show(ShowcaseStage stage, bool bubbles)
    {
        Player.SetModuleUnlocked(GameModule.Order);
        yield return ShowcaseStage.ModuleLanded(after: 0);
        stage.CloseDialogs();
        yield return ShowcaseStage.Frames(30);
        if (bubbles)
            yield return ShowBubbles();
        else
            yield return ShowPanel(stage.Country);
    }

    private static IEnumerator ShowBubbles()
    {
        CustomOrderCreater? creater = EngineCore.FindFirst<CustomOrderCreater>();
        if (creater == null)
        {
            Log.Error("The showcase found no order bubbles");
            yield break;
        }
        for (int k = 0; k < 3; k++)
        {
            CustomOrderItemBar.random = new Random(k);
            creater.nextCreatedAt = Time.realtimeSinceStartup;
            yield return ShowcaseStage.Frames(2);
            // the paths one after the other, from a few seconds in
            if (creater.lastBubble is { } bubble)
                bubble.floatingAnim?.SetTrigger("Fly_" + (k + 1));
            yield return ShowcaseStage.Frames(60);
        }
        yield return ShowcaseStage.Frames(240);
    }

    private static IEnumerator ShowPanel(Country country)
    {
        foreach (Order o in OrderManager.Orders.Where(o => o.countryId == country.sid).Take(5))
            new Reward { orderId = o.sid }.Award(false);
        if (CustomOrderManager.Instance.CreateOrder(country.sid) is { } custom)
            CustomOrderManager.Instance.Save(country.sid, custom);
        List<Order> running = OrderManager.GetProcessingOrders(country.sid);
        lock (country.EconomyLock)
        {
            // the first configured order covered, the second half way
            Order? covered = running.FirstOrDefault(o => o.customOrder == null);
            foreach (ProductAmount item in covered?.items ?? [])
                item.Product?.Add(item.amount);
            Order? half = running.Where(o => o.customOrder == null).Skip(1).FirstOrDefault();
            foreach (ProductAmount item in half?.items ?? [])
                item.Product?.Add(item.amount / 2);
        }
        Order? kept = running.Where(o => o.customOrder == null).Skip(1).FirstOrDefault();
        kept?.SetKeepStock(true);
        OrderPanel? panel = OrderPanel.Instance;
        if (panel == null)
        {
            Log.Error("The showcase found no order panel");
            yield break;
        }
        panel.Show();
        yield return ShowcaseStage.Frames(10);
        if (kept != null && panel.orderGrid?.orderBarDic.TryGetValue(kept.sid, out OrderBar? bar) == true)
            panel.Select(bar, false);
    }
}
