namespace Veltaro.ProductLines.Components;

/// <summary>The production lines' template: the dialog.</summary>
public static class ProductLineTemplates
{
    public static void Register() => Prefabs.Register("ProductLinePanel", () => ProductLinePanel.Build().gameObject);
}
