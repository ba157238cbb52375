namespace Veltaro.Hints.Components;

/// <summary>Sits on the guider card: when its entrance starts playing it allows the guider to close.</summary>
public sealed class ProductStatusAnim : Component
{
    public void StartPlay() => ProductGuiderPanel.Instance?.SetDelayClose();
}
