using Veltaro.Engine.UI;
using Veltaro.UI.Components;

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
}
