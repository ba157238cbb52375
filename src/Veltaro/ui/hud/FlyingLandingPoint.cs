namespace Veltaro.UI.Components;

/// <summary>
/// Makes its object the default destination of one kind of flying reward while it is active. The flying layer may
/// start after this object and keeps a flying instance's destination until it lands, so the hand-over is repeated
/// each frame (three instances to look at, nothing allocated).
/// </summary>
public sealed class FlyingLandingPoint : Component
{
    public FlyingTargetType type;

    protected override void Update() => FlyingTarget.UpdateTarget(type, transform);
}
