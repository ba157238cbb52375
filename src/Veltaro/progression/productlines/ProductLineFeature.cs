namespace Veltaro.ProductLines.Components;

/// <summary>The production lines' dialog, its side-column button, and the dialog on the world screen (the unlock dialog's products button).</summary>
[FeatureTemplate("ProductLinePanel", TemplateMade.ByScene)]
public sealed class ProductLineFeature : IGameFeature
{
    public int Order => 40;
    public void RegisterTemplates(GameSceneNames scenes) => ProductLineTemplates.Register();

    public void Install(GameSceneNames scenes) =>
        Veltaro.Worlds.Components.WorldHooks.showProductLine = static c => ProductLinePanel.Instance?.Show(c);

    public void WireHud(CountryHud hud)
    {
        if (hud.sideColumn == null)
            return;
        // the production-line button: the plots still missing while locked, the dialog once open
        ProductLineButton? lines = null;
        Button productLine = hud.sideColumn.AddModule(GameModule.ProductLine, ModuleArt.NameKey(GameModule.ProductLine),
            () => lines?.OnClick(), onLockedClick: () => lines?.OnClick());
        lines = productLine.gameObject.AddComponent<ProductLineButton>();
    }

    // the unlock dialog's products button shows a country's chains here too
    public void WireWorld(Canvas canvas) => ProductLinePanel.Build();

    public IEnumerable<FeatureShowcase> Showcases => [new("productline", static _ => Show())];

    // the production lines open with the industry plots; the side column's button then shows the first chain
    private static IEnumerator Show()
    {
        Player.SetModuleUnlocked(GameModule.ProductLine);
        yield return ShowcaseStage.ModuleLanded();
        GameObject.Find("HudCanvas/SideColumn/ProductLineButton")?.GetComponent<Button>()?.onClick.Invoke();
        yield return ShowcaseStage.Frames(20);
        // the cake's chain: two rows, the dairy's milk joining the bakery
        if (ProductLinePanel.Instance is { } lines)
        {
            foreach (FinalProductBar bar in lines.Shown<FinalProductBar>(lines.finalContainer))
            {
                if (bar.finalProduct is { product.sid: 30206 })
                {
                    bar.OnClick();
                    break;
                }
            }
        }
        yield return ShowcaseStage.Frames(240);
    }
}
