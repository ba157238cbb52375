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
