using Veltaro.Engine.UI;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.PropsPanels.Components;

/// <summary>The props dialog and the instant-cash dialog, the props' module button, and the props' picture in reward tips.</summary>
[FeatureTemplate("PropsPanel", TemplateMade.ByScene)]
[FeatureTemplate("InstantCashPanel", TemplateMade.ByScene)]
public sealed class PropsFeature : IGameFeature
{
    public int Order => 130;
    public void RegisterTemplates(GameSceneNames scenes) => PropsTemplates.Register();

    /// <summary>The props' picture in reward tips without an icon of their own.</summary>
    public const string TipIcon = "props/gift";

    public void Install(GameSceneNames scenes)
    {
        Func<RewardType, Sprite?>? others = Tips.sampleIcon;
        if (others?.Target is not PropsIconChain)
            Tips.sampleIcon = new PropsIconChain(others).Icon;
    }

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        // the props button: says so while locked, else opens or closes the props dialog; its badge counts held props
        OnClickShowPropsPanel? props = null;
        Button propsButton = hud.bottomBar.AddModule(GameModule.Props, ModuleArt.NameKey(GameModule.Props),
            () => props?.OnClick(), OnClickShowPropsPanel.BadgeOn, () => props?.OnClick());
        props = propsButton.gameObject.AddComponent<OnClickShowPropsPanel>();
    }

    private sealed class PropsIconChain(Func<RewardType, Sprite?>? others)
    {
        public Sprite? Icon(RewardType type) =>
            type == RewardType.Prop ? ResManager.GetIcon<Props>(TipIcon) : others?.Invoke(type);
    }
}
