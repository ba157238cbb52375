namespace Veltaro.Warehouse.Components;

/// <summary>The warehouse's templates: the warehouse dialog and the sale dialog.</summary>
public static class WarehouseTemplates
{
    public static void Register()
    {
        Prefabs.Register("WarehousePanel", () => WarehousePanel.Build().gameObject);
        Prefabs.Register("SalePanel", () => SalePanel.Build().gameObject);
    }
}
