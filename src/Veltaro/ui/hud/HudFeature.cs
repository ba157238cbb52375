

namespace Veltaro.UI.Components;

/// <summary>The head-up layer's templates: the money bar of each currency.</summary>
public sealed class HudFeature : IGameFeature
{
    public int Order => 0;
    public void RegisterTemplates(GameSceneNames scenes) => HudTemplates.Register();
}
