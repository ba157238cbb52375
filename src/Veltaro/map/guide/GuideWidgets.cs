using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Guides.Components;

/// <summary>Where a target lies on the overlay: its centre and size in the overlay canvas' units.</summary>
internal static class GuidePlacement
{
    /// <summary>
    /// The target's centre as an anchored position on <paramref name="overlay"/> (children anchored at its centre) and
    /// its size there; false when the target is gone or has no rectangle.
    /// </summary>
    public static bool TryPlace(Transform? target, RectTransform overlay, out Vector2 centre, out Vector2 size)
    {
        centre = size = Vector2.Zero;
        if (target is not RectTransform rt || !rt.IsAlive)
            return false;
        RectF r = RectTransformUtility.GetScreenBounds(rt);
        float scale = overlay.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        if (scale <= 0)
            scale = 1f;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(overlay, r.Center, out Vector2 local))
            return false;
        RectF own = overlay.rect;
        // local points are measured from the overlay's pivot; its children are anchored at its centre
        Vector2 pivotToCentre = new((0.5f - overlay.pivot.X) * own.Width, (0.5f - overlay.pivot.Y) * own.Height);
        centre = local - pivotToCentre;
        size = new Vector2(r.Width / scale, r.Height / scale);
        return true;
    }

    /// <summary>True when the target is alive, shown and its centre is on the screen.</summary>
    public static bool OnScreen(Transform? target)
    {
        if (target is not RectTransform rt || !rt.IsAlive || !rt.gameObject.activeInHierarchy)
            return false;
        RectF r = RectTransformUtility.GetScreenBounds(rt);
        Vector2 c = r.Center;
        IPlatform? screen = EngineCore.Platform;
        return r.Width > 0 && r.Height > 0 && screen != null && c.X >= 0 && c.Y >= 0 && c.X < screen.ScreenWidth && c.Y < screen.ScreenHeight;
    }
}

/// <summary>
/// The frame, the ring and the press catcher: each sits on its target every frame (centred on it) and, when it
/// breathes, swells and shrinks between 0.9 and 1.2 of its size in half-beats of 0.5 s.
/// </summary>
public abstract class GuideFollower : Component
{
    public const float HalfBeat = 0.5f;
    public const float Small = 0.9f;
    public const float Large = 1.2f;

    public RectTransform? rectTransform;
    public Vector3 defaultScale = Vector3.One;
    public bool animateBreathing;
    public bool isAnimating;
    public Transform? targetTransform;
    public Vector3 targetOffset;
    public EasingCurve curve = new(EasingType.EaseInOutSine);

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

    public virtual void Hide()
    {
        isAnimating = false;
        targetTransform = null;
        if (rectTransform != null)
            rectTransform.localScale = defaultScale;
        gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (targetTransform == null)
            return;
        if (!targetTransform.IsAlive)
        {
            Hide();
            return;
        }
        Follow(fit: true);
        if (!isAnimating || rectTransform == null)
            return;
        float v = curve.GetValue();
        rectTransform.localScale = new Vector3(defaultScale.X * v, defaultScale.Y * v, defaultScale.Z);
        if (!curve.IsMoving)
        {
            bool shrink = _lastTarget >= Large;
            curve.MoveTo(shrink ? Large : Small, shrink ? Small : Large, HalfBeat);
            _lastTarget = shrink ? Small : Large;
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        curve = new EasingCurve(EasingType.EaseInOutSine);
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

/// <summary>The frame round the target: the target's size plus <see cref="border"/>.</summary>
public sealed class GuideAreabox : GuideFollower
{
    public Vector2 border = new(24, 24);

    protected override void Fit(Vector2 targetSize)
    {
        if (rectTransform != null)
            rectTransform.sizeDelta = targetSize + border;
    }
}

/// <summary>The ring on the target; it hides itself at the end of its play unless it loops.</summary>
public sealed class GuideCycle : GuideFollower
{
    public bool isLoopPlay = true;

    /// <summary>The end of the ring's play: hides it unless it loops.</summary>
    public void OnAnimationEnd()
    {
        if (!isLoopPlay)
            Hide();
    }
}

/// <summary>The press catcher over the target: the target's size; a press raises <see cref="OnClick"/>.</summary>
public sealed class GuideClicker : GuideFollower, IPointerClickHandler
{
    public event Action? OnClick;

    public Image? image;

    protected override void Fit(Vector2 targetSize)
    {
        if (rectTransform != null)
            rectTransform.sizeDelta = targetSize;
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke();

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnClick = null;
    }
}

/// <summary>The screen-wide press surface under the guide's widgets; a press raises <see cref="OnClick"/>.</summary>
public sealed class GuideBackground : Component, IPointerClickHandler
{
    public event Action? OnClick;

    public Image? image;

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke();

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        OnClick = null;
    }
}

/// <summary>
/// The pointing hand: it sits at the side of the target its type names, points at the target and bobs towards it
/// and back (75 to 95 units from the edge with the defaults).
/// </summary>
public sealed class GuideFinger : Component
{
    public enum GuidePointerDirection
    {
        Top = 0,
        Right = 1,
        Bottom = 2,
        Left = 3,
    }

    public const float HalfBeat = 0.5f;

    /// <summary>The hand's turn for each direction it points in (the picture points up).</summary>
    public List<float> directionAngles = [0f, -90f, 180f, 90f];
    public bool animateBreathing = true;
    public GuidePointerDirection direction;
    public bool isAnimating;
    public Transform? targetTransform;
    public Vector3 targetOffset;
    public EasingCurve curve = new(EasingType.EaseInOutSine);
    public float durationMin = 0.8f;
    public float durationMax = 1.2f;
    public float fingerOffset = 50f;

    public RectTransform? rectTransform;
    private float _lastTarget;

    /// <summary>The direction the hand points for a finger type; null for a hidden (or unknown) type.</summary>
    public static GuidePointerDirection? DirectionFor(GuideFingerType type) => type switch
    {
        GuideFingerType.Top => GuidePointerDirection.Bottom,
        GuideFingerType.Right => GuidePointerDirection.Left,
        GuideFingerType.Bottom => GuidePointerDirection.Top,
        GuideFingerType.Left => GuidePointerDirection.Right,
        _ => null,
    };

    /// <summary>The point on the target's edge the hand sits at, relative to the target's centre.</summary>
    public static Vector2 EdgeOffset(GuidePointerDirection direction, Vector2 size) => direction switch
    {
        GuidePointerDirection.Top => new Vector2(0, -size.Y / 2),
        GuidePointerDirection.Right => new Vector2(-size.X / 2, 0),
        GuidePointerDirection.Bottom => new Vector2(0, size.Y / 2),
        _ => new Vector2(size.X / 2, 0),
    };

    /// <summary>The push of <paramref name="d"/> away from the target for a direction.</summary>
    public static Vector2 Push(GuidePointerDirection direction, float d) => direction switch
    {
        GuidePointerDirection.Top => new Vector2(0, -d),
        GuidePointerDirection.Right => new Vector2(-d, 0),
        GuidePointerDirection.Bottom => new Vector2(0, d),
        _ => new Vector2(d, 0),
    };

    public void Show(Transform? target, GuideFingerType type)
    {
        rectTransform ??= transform as RectTransform;
        if (DirectionFor(type) is not { } dir)
        {
            Hide();
            return;
        }
        direction = dir;
        targetTransform = target;
        if (rectTransform != null && directionAngles.Count > 0)
            rectTransform.localRotationZ = directionAngles[Math.Min((int)direction, directionAngles.Count - 1)];
        isAnimating = animateBreathing;
        if (isAnimating)
        {
            curve.MoveTo(durationMin, durationMax, HalfBeat);
            _lastTarget = durationMax;
        }
        Place();
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        isAnimating = false;
        targetTransform = null;
        gameObject.SetActive(false);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        curve = new EasingCurve(EasingType.EaseInOutSine);
        directionAngles = new List<float>(directionAngles);
    }

    protected override void LateUpdate()
    {
        if (targetTransform == null)
            return;
        if (!targetTransform.IsAlive)
        {
            Hide();
            return;
        }
        Place();
        if (isAnimating && !curve.IsMoving)
        {
            bool down = _lastTarget >= durationMax;
            curve.MoveTo(down ? durationMax : durationMin, down ? durationMin : durationMax, HalfBeat);
            _lastTarget = down ? durationMin : durationMax;
        }
    }

    private void Place()
    {
        if (rectTransform == null || transform.parent is not RectTransform overlay
            || !GuidePlacement.TryPlace(targetTransform, overlay, out Vector2 centre, out Vector2 size))
            return;
        Vector2 at = centre + EdgeOffset(direction, size);
        targetOffset = new Vector3(at - centre, 0);
        if (isAnimating && curve.IsAvailable)
        {
            float d = curve.GetValue() * fingerOffset + 35;
            at += Push(direction, d);
        }
        rectTransform.anchoredPosition = at;
    }
}
