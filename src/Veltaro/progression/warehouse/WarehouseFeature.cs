namespace Veltaro.Warehouse.Components;

/// <summary>The warehouse and its sale dialog, opened by the warehouse's module button, onto which new recipes burst.</summary>
[FeatureTemplate("WarehousePanel", TemplateMade.ByScene)]
[FeatureTemplate("SalePanel", TemplateMade.ByScene)]
public sealed class WarehouseFeature : IGameFeature
{
    public int Order => 10;
    public void RegisterTemplates(GameSceneNames scenes) => WarehouseTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        Button warehouse = hud.bottomBar.AddModule(GameModule.Warehouse, ModuleArt.NameKey(GameModule.Warehouse), null);
        warehouse.gameObject.AddComponent<WarehouseButton>();
        // new recipes burst onto the warehouse
        if (warehouse.gameObject.FindPath("Face/Icon") is { } icon)
            icon.AddComponent<FlyingLandingPoint>().type = FlyingTargetType.Recipe;
    }

    public IEnumerable<FeatureShowcase> Showcases =>
    [
        new("warehouse", static stage => Show(stage, sale: false)),
        new("sale", static stage => Show(stage, sale: true)),
    ];

    // the warehouse opens with the fourth plot; its icon flies to its button, which then opens it
    private static IEnumerator Show(ShowcaseStage stage, bool sale)
    {
        Player.SetModuleUnlocked(GameModule.Warehouse);
        yield return ShowcaseStage.ModuleLanded();
        GameObject.Find("HudCanvas/BottomBar/WarehouseButton")?.GetComponent<Button>()?.onClick.Invoke();
        yield return ShowcaseStage.Frames(20);
        if (sale && WarehousePanel.Instance is { } warehouse && stage.Country.Products.Count > 0)
            warehouse.Row(stage.Country.Products[0].sid)?.OpenSale();
    }
}
