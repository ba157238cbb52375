namespace Veltaro.UI.Components;

/// <summary>Buttons of an effect test scene: play the effect, or a copy of it.</summary>
public sealed class EffectCamera2DPlayerTester : Component
{
    public EffectCamera2DPlayer? player;

    public void CreateCopyPlay() => player?.CreateCopyPlay();

    public void Playe() => player?.Play();
}
