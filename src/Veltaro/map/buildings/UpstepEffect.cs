using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The burst when a building reaches a level step; every play is a copy.</summary>
public sealed class UpstepEffect : SingleEffectPlayer<UpstepEffect>
{
    protected override bool createCopyPlay => true;
}
