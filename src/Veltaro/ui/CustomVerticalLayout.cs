namespace Veltaro.UI.Components;

/// <summary>
/// Stacks the shown children of its object from the top down, centred, each at its own size, and makes
/// the object as tall as the stack (its width stays as it was). Runs every frame after the updates.
/// </summary>
public class CustomVerticalLayout : Component
{
    /// <summary>Height given to an object with nothing in it.</summary>
    public const float EmptyHeight = 10f;

    public float paddingTop;
    public float paddingBottom;
    public float spacing;

    public RectTransform? rectTransform;

    /// <summary>The object's size: the width taken when it woke, the height of the last layout.</summary>
    public Vector2 sizeDelta;

    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    protected override void Awake()
    {
        rectTransform = this.Rect();
        sizeDelta = rectTransform.sizeDelta;
    }

    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the children out now (the frame does it by itself after the updates).</summary>
    public void Arrange()
    {
        if (rectTransform == null)
            return;
        float y = paddingTop;
        int placed = 0;
        IReadOnlyList<GameObject> children = gameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i];
            if (!child.activeSelf || !child.IsAlive || child.transform is not RectTransform rt || LayoutUtility.IsIgnored(child))
                continue;
            RectF r = rt.rect;
            var size = new Vector2(r.Width, r.Height);
            rt.anchorMin = TopCentre;
            rt.anchorMax = TopCentre;
            rt.pivot = TopCentre;
            rt.anchoredPosition = new Vector2(0, -y);
            rt.sizeDelta = size;
            y += size.Y + spacing;
            placed++;
        }
        // The spacing counted after the last child is not a gap; with no child there is none to take back.
        float height = y + paddingBottom - (placed > 0 ? spacing : 0);
        if (height <= 0)
            height = EmptyHeight;
        sizeDelta = new Vector2(sizeDelta.X, height);
        rectTransform.sizeDelta = sizeDelta;
    }
}
