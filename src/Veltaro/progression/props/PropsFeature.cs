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

    /// <summary>"props": a few props held, the 2x and 5x boosts and the advert boost running, the props dialog opened by the module bar's button.</summary>
    public IEnumerable<FeatureShowcase> Showcases => [new("props", Show)];

    private static IEnumerator Show(ShowcaseStage stage)
    {
        Country country = stage.Country;
        Player.SetModuleUnlocked(GameModule.Props);
        yield return ShowcaseStage.ModuleLanded(after: 0);
        yield return ShowcaseStage.Frames(40);
        foreach (Props p in Sample.ItemManager!.GetListAll<Props>())
            p.Add(p.sid % 2 == 0 ? 2 : 1);
        Sample.ItemManager.GetListAll<SellingPriceProp>().First(p => p.multiplier == 2).Apply(country, 0, false);
        Sample.ItemManager.GetListAll<SellingPriceProp>().First(p => p.multiplier == 5).Apply(country, 0, false);
        country.AddAdvertEffect();
        GameObject.Find("HudCanvas/BottomBar/PropsButton")?.GetComponent<Button>()?.onClick.Invoke();
        yield return ShowcaseStage.Frames(60);
    }
}
