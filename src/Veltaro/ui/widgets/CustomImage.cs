using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>A polygon hit area in the local space of its object's rectangle (pivot at the origin).</summary>
public class PolygonCollider2D : Component
{
    /// <summary>The corners in order, local units.</summary>
    public Vector2[] points = [];

    /// <summary>True when the world point lies inside the polygon (even-odd rule; the edge counts as inside on one side).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (points.Length < 3)
            return false;
        Matrix3x2 toLocal = transform is RectTransform rt ? rt.worldToLocalMatrix : Matrix3x2.Identity;
        return Contains(points, Vector2.Transform(worldPoint, toLocal));
    }

    public static bool Contains(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}

/// <summary>An image that takes pointer hits only inside the polygon collider on its object.</summary>
public class CustomImage : Image
{
    public PolygonCollider2D? _polygon;

    public PolygonCollider2D? Polygon => _polygon ??= GetComponent<PolygonCollider2D>();

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        PolygonCollider2D? polygon = Polygon;
        if (polygon == null)
        {
            GameDebug.LogErrorFormat("CustomImage on '{0}' has no polygon collider; it takes no hits.", gameObject.Path);
            return false;
        }
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, screenPoint, out Vector3 world))
            return false;
        return polygon.OverlapPoint(new Vector2(world.X, world.Y));
    }
}

/// <summary>A label with an emoji image (its first child image) placed right after the end of the text.</summary>
public class EmojiLastText : Text
{
    /// <summary>Kept for layouts that read it; the placement does not use it.</summary>
    public const float spacing = 50f;

    /// <summary>Local position right after the last glyph.</summary>
    public Vector2 lastTexVector2 { get; private set; }

    public Image? emojiImage;
    public bool isInit;

    protected override void Start()
    {
        base.Start();
        Init();
    }

    private void Init()
    {
        foreach (GameObject child in gameObject.Children)
        {
            emojiImage = child.GetComponent<Image>();
            if (emojiImage != null)
                break;
        }
        isInit = true;
    }

    protected override void OnTextLayoutChanged()
    {
        base.OnTextLayoutChanged();
        RectF bounds = GetTextBounds();
        lastTexVector2 = new Vector2(text.Length == 0 ? 0 : MathF.Max(0, bounds.X + bounds.Width), 0);
    }

    protected override void LateUpdate()
    {
        if (!isInit)
            Init();
        GetTextBounds(); // lays the text out anew when it changed
        if (emojiImage == null)
            return;
        RectTransform rt = emojiImage.rectTransform;
        rt.sizeDelta = new Vector2(fontSize, fontSize);
        rt.localPosition = new Vector3(lastTexVector2, rt.localPosition.Z);
    }

    public void SetEmojiActivate(bool isShow) => emojiImage?.gameObject.SetActive(isShow);
}
