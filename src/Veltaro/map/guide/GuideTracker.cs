namespace Veltaro.Guides.Components;

/// <summary>
/// A guide widget that sits on a target: after each frame's updates it follows the target, and it hides once the
/// target is destroyed. A breathing widget eases its curve back and forth, one half-beat at a time.
/// </summary>
public abstract class GuideTracker : Component
{
    public RectTransform? rectTransform;
    public bool isAnimating;
    public Transform? targetTransform;
    public Vector3 targetOffset;
    [NotAuthored]
    public EasingCurve curve = new(EasingType.EaseInOutSine);

    public abstract void Hide();

    /// <summary>Places the widget on its live target for this frame.</summary>
    protected abstract void Track();

    protected override void LateUpdate()
    {
        if (targetTransform == null)
            return;
        if (!targetTransform.IsAlive)
        {
            Hide();
            return;
        }
        Track();
    }

    /// <summary>
    /// Once the curve's move has ended, eases it the other way: down to <paramref name="low"/> after a move up to
    /// <paramref name="high"/>, up to it otherwise; <paramref name="lastTarget"/> is where the last move went.
    /// </summary>
    protected void NextHalfBeat(float low, float high, ref float lastTarget, float seconds)
    {
        if (curve.IsMoving)
            return;
        bool down = lastTarget >= high;
        curve.MoveTo(down ? high : low, down ? low : high, seconds);
        lastTarget = down ? low : high;
    }
}
