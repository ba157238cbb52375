using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>An explosion effect kept for scenes that carry it; it plays the effect itself, not a copy.</summary>
public sealed class BombEffect : SingleEffectPlayer<BombEffect>
{
    protected override bool createCopyPlay => false;
}
