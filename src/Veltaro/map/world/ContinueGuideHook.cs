namespace Veltaro.Worlds.Components;

/// <summary>Resumes the master guide when the scene starts (through <see cref="WorldHooks.continueGuide"/>).</summary>
public sealed class ContinueGuideHook : Component
{
    public int guideType = 1;

    protected override void Start() => WorldHooks.ContinueGuide(guideType);
}
