using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The burst over a plot when its building levels up; every play is a copy so that plays can overlap.</summary>
public sealed class UplevelEffect : SingleEffectPlayer<UplevelEffect>
{
    protected override bool createCopyPlay => true;
}
