using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The burst when a building reaches a level step; every play is a copy.</summary>
public sealed class UpstepEffect : SingleEffectPlayer<UpstepEffect>
{
    protected override bool createCopyPlay => true;
}
