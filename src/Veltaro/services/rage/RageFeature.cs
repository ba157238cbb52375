using Veltaro.UI.Components;

namespace Veltaro.Rage.Components;

/// <summary>The rage offer above the module bar.</summary>
public sealed class RageFeature : IGameFeature
{
    public int Order => 80;
    public void WireHud(CountryHud hud) => RageHud.Build(hud);
}
