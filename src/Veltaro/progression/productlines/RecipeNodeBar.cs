namespace Veltaro.ProductLines.Components;

/// <summary>
/// A link of the diagram: a line from one node's edge to the next, in the input colour into a factory and the
/// output colour out of one. A link of a running recipe keeps its colours and carries a moving light in its part
/// of the highlight cycle; any other is grey.
/// </summary>
public sealed class RecipeNodeBar : DisplayObject
{
    public const float Thickness = 10;

    public static readonly Color MaterialColor = Palette.Secondary;
    public static readonly Color ProductColor = Palette.Primary;

    public RecipeNode? recipeNode;
    public Image? lineImage;

    /// <summary>The line's pictures of the two kinds.</summary>
    public Sprite? materialImage;
    public Sprite? productImage;

    /// <summary>The light running along a lit line.</summary>
    public Image? line_Mask;

    /// <summary>One of the link's recipes runs.</summary>
    public bool isHighlight;

    public void Init(RecipeNode node, bool lit)
    {
        recipeNode = node;
        isHighlight = lit;
        RectTransform r = this.Rect();
        (float length, float rotation) = ProductLineLayout.Link(node.startPosition, node.endPosition);
        r.anchoredPosition = node.position;
        r.sizeDelta = new Vector2(length, Thickness);
        r.localRotationZ = rotation;
        if (lineImage != null)
        {
            bool product = node.type == ProductLineType.Product;
            lineImage.sprite = product ? productImage : materialImage;
            lineImage.color = product ? ProductColor : MaterialColor;
            lineImage.material = lit ? null : ResManager.GetGrayMaterial();
        }
        SetHighlight(false, 0);
    }

    /// <summary>
    /// The highlight cycle's input part (for input links) or output part (for output links): a lit line's light
    /// runs from its start to its end as <paramref name="phase"/> goes from 0 to 1.
    /// </summary>
    public void SetHighlight(bool inSection, float phase)
    {
        if (line_Mask == null)
            return;
        bool on = inSection && isHighlight;
        if (line_Mask.gameObject.activeSelf != on)
            line_Mask.gameObject.SetActive(on);
        if (!on)
            return;
        RectTransform self = this.Rect();
        float length = self.sizeDelta.X;
        // the line's start is at its left end: the rotation turns its left direction onto start − end
        line_Mask.rectTransform.anchoredPosition = new Vector2(-length / 2 + phase * length, 0);
    }

    public static RecipeNodeBar Build(GameObject parent, string name)
    {
        RectTransform box = NodeKit.Node(parent, name, new Vector2(80, Thickness));
        RecipeNodeBar bar = box.gameObject.AddComponent<RecipeNodeBar>();
        Image line = UiKit.Stretched(box.gameObject, "Line").gameObject.AddComponent<Image>();
        line.sprite = SpriteLibrary.Shared.Get("white");
        line.raycastTarget = false;
        bar.lineImage = line;
        bar.materialImage = line.sprite;
        bar.productImage = line.sprite;
        RectTransform light = UiKit.Box(box.gameObject, "Light", new Vector2(34, Thickness * 2.2f));
        Image glow = light.gameObject.AddComponent<Image>();
        glow.sprite = SpriteLibrary.Shared.Get("soft_dot");
        glow.color = Color.White.WithAlpha(0.95f);
        glow.raycastTarget = false;
        light.gameObject.SetActive(false);
        bar.line_Mask = glow;
        return bar;
    }
}
