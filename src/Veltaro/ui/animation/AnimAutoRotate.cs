namespace Veltaro.UI.Components;

/// <summary>Turns each listed transform every frame by the configured spin speed (degrees a frame, not a second).</summary>
public sealed class AnimAutoRotate : Component
{
    public Transform?[] rotateRect = [];

    protected override void Update()
    {
        float speed = (Game.cfg ?? Defaults).gyrateAminSpeed;
        foreach (Transform? t in rotateRect)
        {
            if (t == null)
                continue;
            float r = (t.localRotationZ - speed) % 360f;
            t.localRotationZ = r;
        }
    }

    private static readonly GameConfiguration Defaults = new();
}
