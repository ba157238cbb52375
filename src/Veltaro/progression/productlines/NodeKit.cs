namespace Veltaro.ProductLines.Components;

/// <summary>Small builders shared by the diagram's bars.</summary>
internal static class NodeKit
{
    /// <summary>A bar placed by its centre against its layer's top-left corner (node positions are centres, y down as negative).</summary>
    public static RectTransform Node(GameObject parent, string name, Vector2 size)
    {
        RectTransform r = UiObject.Create(name, parent).Rect();
        r.anchorMin = r.anchorMax = new Vector2(0, 1);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = size;
        return r;
    }

    /// <summary>A small lock in the top-right corner, hidden.</summary>
    public static GameObject LockBadge(GameObject parent, Vector2 offset)
    {
        RectTransform r = UiKit.Box(parent, "CannotUse", new Vector2(40, 40), offset, Vector2.One);
        Image i = r.gameObject.AddComponent<Image>();
        i.sprite = SpriteLibrary.Shared.Get("lock");
        i.preserveAspect = true;
        i.raycastTarget = false;
        r.gameObject.SetActive(false);
        return r.gameObject;
    }

    /// <summary>A layer of the map: anchored at its top-left corner, sized later.</summary>
    public static RectTransform Layer(GameObject parent, string name)
    {
        RectTransform r = UiObject.Create(name, parent).Rect();
        r.anchorMin = r.anchorMax = new Vector2(0, 1);
        r.pivot = new Vector2(0, 1);
        r.anchoredPosition = Vector2.Zero;
        return r;
    }
}
