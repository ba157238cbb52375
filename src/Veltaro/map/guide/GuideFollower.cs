namespace Veltaro.Guides.Components;

/// <summary>
/// The frame, the ring and the press catcher: each sits on its target every frame (centred on it) and, when it
/// breathes, swells and shrinks between 0.9 and 1.2 of its size in half-beats of 0.5 s.
/// </summary>
public abstract class GuideFollower : GuideTracker
{
    public const float HalfBeat = 0.5f;
    public const float Small = 0.9f;
    public const float Large = 1.2f;

    public Vector3 defaultScale = Vector3.One;
    public bool animateBreathing;

    private bool _scaleTaken;
    private float _lastTarget = Large;

    /// <summary>The overlay the widget is placed on (its parent's rectangle).</summary>
    protected RectTransform? Overlay => transform.parent as RectTransform;

    /// <summary>Sizes the widget for the target's size on the overlay.</summary>
    protected virtual void Fit(Vector2 targetSize) { }

    public virtual void Show(Transform? target)
    {
        rectTransform ??= transform as RectTransform;
        if (!_scaleTaken && rectTransform != null)
        {
            defaultScale = rectTransform.localScale;
            _scaleTaken = true;
        }
        targetTransform = target;
        Follow(fit: true);
        gameObject.SetActive(true);
        if (animateBreathing)
        {
            isAnimating = true;
            _lastTarget = Large;
            curve.MoveTo(Small, Large, HalfBeat);
            _lastTarget = Large;
        }
    }

    public override void Hide()
    {
        isAnimating = false;
        targetTransform = null;
        if (rectTransform != null)
            rectTransform.localScale = defaultScale;
        gameObject.SetActive(false);
    }

    protected override void Track()
    {
        Follow(fit: true);
        if (!isAnimating || rectTransform == null)
            return;
        float v = curve.GetValue();
        rectTransform.localScale = new Vector3(defaultScale.X * v, defaultScale.Y * v, defaultScale.Z);
        NextHalfBeat(Small, Large, ref _lastTarget, HalfBeat);
    }

    private void Follow(bool fit)
    {
        RectTransform? overlay = Overlay;
        if (rectTransform == null || overlay == null || !GuidePlacement.TryPlace(targetTransform, overlay, out Vector2 centre, out Vector2 size))
            return;
        targetOffset = new Vector3(centre, 0);
        rectTransform.anchoredPosition = centre;
        if (fit)
            Fit(size);
    }
}
