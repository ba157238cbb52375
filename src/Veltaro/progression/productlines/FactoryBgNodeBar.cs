namespace Veltaro.ProductLines.Components;

/// <summary>The soft ground under a factory of the diagram; under the final factory it carries a gold ring.</summary>
public sealed class FactoryBgNodeBar : DisplayObject
{
    public static readonly Vector2 Size = new(236, 236);

    public FactoryNode? factoryNode;

    /// <summary>The mark of the final factory.</summary>
    public GameObject? affectObject;

    public void Init(FactoryNode node)
    {
        factoryNode = node;
        this.Rect().anchoredPosition = node.position;
        affectObject?.SetActive(node.isFinal);
    }

    public static FactoryBgNodeBar Build(GameObject parent, string name)
    {
        RectTransform box = NodeKit.Node(parent, name, Size);
        PictureKit.Mark(box.gameObject, "soft_dot", Palette.Lighten(Palette.Sky, 0.55f).WithAlpha(0.7f));
        FactoryBgNodeBar bar = box.gameObject.AddComponent<FactoryBgNodeBar>();
        RectTransform ring = UiKit.Box(box.gameObject, "Final", new Vector2(220, 220));
        PictureKit.Mark(ring.gameObject, "ring", Palette.Gold);
        ring.gameObject.SetActive(false);
        bar.affectObject = ring.gameObject;
        return bar;
    }
}
