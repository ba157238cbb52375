namespace Veltaro.UI.Components;

/// <summary>Marks the object that shows the screen-sized effect picture.</summary>
public sealed class ScreenTexture : Component
{
}
