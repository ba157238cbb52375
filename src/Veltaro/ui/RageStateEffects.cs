namespace Veltaro.UI.Components;

/// <summary>Marks the effects of a plot's rage state.</summary>
public sealed class RageStateEffects : Component
{
}
