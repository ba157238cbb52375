using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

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
        return creater;
    }

    private sealed class OrderIconChain(Func<RewardType, Sprite?>? others)
    {
        public Sprite? Icon(RewardType type) =>
            type == RewardType.Order ? ResManager.spriteOrder ?? SpriteLibrary.Shared.Get("order") : others?.Invoke(type);
    }
}
