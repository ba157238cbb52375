namespace Veltaro.Countries.Components;

/// <summary>Holds the picture the fog is drawn from; it has no behaviour of its own.</summary>
public sealed class FogMapCamera : Component
{
    public Image? target;
}
