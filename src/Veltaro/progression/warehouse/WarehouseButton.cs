namespace Veltaro.Warehouse.Components;

/// <summary>The warehouse's button in the bottom bar: opens the warehouse dialog.</summary>
public sealed class WarehouseButton : OnButtonClick
{
    public override void OnClick()
    {
        if (WarehousePanel.Instance is { } panel)
        {
            Feedback.Ordinary();
            panel.Show();
        }
        else
            GameDebug.LogWarning("The warehouse button was pressed before the warehouse dialog was made");
    }
}
