namespace Veltaro.Orders.Components;

/// <summary>On the order button: every frame its position is where flying orders land by default.</summary>
public sealed class OrderFlyingTarget : Component
{
    protected override void Update() => FlyingTarget.UpdateTarget(FlyingTargetType.Orders, transform);
}
