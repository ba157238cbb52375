using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Guides.Components;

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
