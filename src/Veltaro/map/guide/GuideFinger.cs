namespace Veltaro.Guides.Components;

/// <summary>
/// The pointing hand: it comes from the side of the target its type names and points at the target, its tip (the
/// picture's pivot) always on the target: the tip bobs between a quarter and three quarters of the way from that
/// edge to the target's centre, so wherever the target is on the screen the player sees the hand touch it.
/// </summary>
public sealed class GuideFinger : GuideTracker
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
    public float durationMin = 0.8f;
    public float durationMax = 1.2f;

    /// <summary>How deep the tip reaches into the target from its edge, as shares of the way to the centre: at rest and at the two ends of the bob.</summary>
    public const float RestDepth = 0.5f;
    public const float ShallowDepth = 0.25f;
    public const float DeepDepth = 0.75f;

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

    /// <summary>
    /// Where the tip sits, relative to the target's centre: on the line from the edge the hand comes from to the
    /// centre, <paramref name="depth"/> of the way in (0 the edge, 1 the centre), so it is inside the target for
    /// every depth between 0 and 1.
    /// </summary>
    public static Vector2 TipOffset(GuidePointerDirection direction, Vector2 size, float depth) =>
        EdgeOffset(direction, size) * (1 - Math.Clamp(depth, 0, 1));

    public void Show(Transform? target, GuideFingerType type)
    {
        rectTransform ??= transform as RectTransform;
        if (DirectionFor(type) is not { } dir)
        {
            Hide();
            return;
        }
        direction = dir;
        targetTransform = Aim(target);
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

    /// <summary>
    /// Where the hand points on the target: its first shown child marked as a guide child that belongs to the target's
    /// own face (no other button lies between them), else the target itself.
    /// </summary>
    public static Transform? Aim(Transform? target)
    {
        if (target == null || !target.IsAlive)
            return target;
        foreach (GuideChildTarget marker in target.gameObject.GetComponentsInChildren<GuideChildTarget>())
        {
            if (marker.gameObject.activeInHierarchy && marker.transform is RectTransform && OwnPart(marker.gameObject, target.gameObject))
                return marker.transform;
        }
        return target;
    }

    private static bool OwnPart(GameObject marker, GameObject target)
    {
        for (GameObject? g = marker; g != null && g != target; g = g.parent)
        {
            if (g.GetComponent<Selectable>() != null)
                return false;
        }
        return true;
    }

    public override void Hide()
    {
        isAnimating = false;
        targetTransform = null;
        gameObject.SetActive(false);
    }

    protected override void Track()
    {
        Place();
        if (isAnimating)
            NextHalfBeat(durationMin, durationMax, ref _lastTarget, HalfBeat);
    }

    private void Place()
    {
        if (rectTransform == null || transform.parent is not RectTransform overlay
            || !GuidePlacement.TryPlace(targetTransform, overlay, out Vector2 centre, out Vector2 size))
            return;
        float depth = RestDepth;
        if (isAnimating && curve.IsAvailable && durationMax > durationMin)
        {
            float t = Math.Clamp((curve.GetValue() - durationMin) / (durationMax - durationMin), 0, 1);
            depth = ShallowDepth + (DeepDepth - ShallowDepth) * t;
        }
        Vector2 tip = TipOffset(direction, size, depth);
        targetOffset = new Vector3(tip, 0);
        rectTransform.anchoredPosition = centre + tip;
    }
}
