namespace Veltaro.UI.Components;

/// <summary>A short grow-in with a little overshoot each time the object is switched on.</summary>
public sealed class PopIn : Component
{
    public float seconds = 0.18f;
    public float fromScale = 0.8f;

    protected override void OnEnable()
    {
        Tweens.Kill(transform, complete: true);
        var from = new Vector3(fromScale, fromScale, 1);
        transform.localScale = from;
        Tweens.Scale(transform, Vector3.One, seconds).From(from).SetEase(Ease.OutBack).SetUnscaled().SetTarget(transform);
    }
}
