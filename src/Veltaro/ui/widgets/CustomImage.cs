/*
 * Replaces the image's hit test with a polygon test, carrying the screen point into world space
 * before asking the collider.
 */
namespace Veltaro.UI.Components;

/// <summary>An image that takes pointer hits only inside the polygon collider on its object.</summary>
public class CustomImage : Image
{
    public PolygonCollider2D? _polygon;

    /// <summary>
    /// A failed lookup is not kept, so a collider added later is still found.
    /// </summary>
    public PolygonCollider2D? Polygon => _polygon ??= GetComponent<PolygonCollider2D>();

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        PolygonCollider2D? polygon = Polygon;
        if (polygon == null)
        {
            GameDebug.LogErrorFormat("CustomImage on '{0}' has no polygon collider; it takes no hits.", gameObject.Path);
            return false;
        }
        // No world point on the rectangle's plane counts as a miss.
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, screenPoint, out Vector3 world))
            return false;
        return polygon.OverlapPoint(new Vector2(world.X, world.Y));
    }
}
