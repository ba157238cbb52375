namespace Veltaro.ProductLines.Components;

/// <summary>
/// A product of the diagram: grey while nothing makes it, a silhouette until discovered. A tap on a discovered
/// product opens the info bubble with its boosted price; on a locked one it says what opens it. While the
/// country makes it, it glows in the product part of the highlight cycle.
/// </summary>
public sealed class ProductNodeBar : DisplayObject
{
    public static readonly Vector2 Size = new(116, 116);

    public ProductNode? productNode;
    public Image? iconImage;
    public GameObject? cannotUseObject;
    public Button? button;

    /// <summary>Where the bubble opens against the icon.</summary>
    public Vector2 spacing = new(-18, 15);

    /// <summary>The country makes this product (one of its recipes puts it out).</summary>
    public bool isHighlight;

    /// <summary>The glow shown in the product part of the highlight cycle.</summary>
    public Image? glowImage;

    private Country? _country;
    private OnceListener _tap;

    public NodeLook Look { get; private set; }

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    public void Init(ProductNode node, Country country, bool highlight)
    {
        productNode = node;
        _country = country;
        isHighlight = highlight;
        Bind();
        this.Rect().anchoredPosition = node.position;
        Refresh();
        SetHighlight(false, 0);
    }

    public void Refresh()
    {
        Product? product = productNode?.Product;
        if (product == null)
            return;
        Look = !product.IsUnlocked ? NodeLook.Silhouette : product.ProducePerMinute.Sign <= 0 ? NodeLook.Grey : NodeLook.Plain;
        if (iconImage != null)
        {
            iconImage.sprite = product.GetIcon();
            iconImage.material = Look switch
            {
                NodeLook.Silhouette => ResManager.GetShadowMaterial(),
                NodeLook.Grey => ResManager.GetGrayMaterial(),
                _ => null,
            };
        }
        cannotUseObject?.SetActive(!product.IsUnlocked);
    }

    /// <summary>The highlight cycle's product part: a highlighted product glows, pulsing with <paramref name="phase"/> (0 to 1).</summary>
    public void SetHighlight(bool inSection, float phase)
    {
        if (glowImage == null)
            return;
        bool on = inSection && isHighlight;
        if (glowImage.gameObject.activeSelf != on)
            glowImage.gameObject.SetActive(on);
        if (on)
            glowImage.color = Palette.Gold.WithAlpha(0.35f + 0.5f * MathF.Sin(phase * MathF.PI));
    }

    public void OnClick()
    {
        Product? product = productNode?.Product;
        if (product == null)
            return;
        Feedback.Ordinary();
        if (!product.IsUnlocked)
        {
            Feedback.Refuse(Feedback.Text(product.WithFactoriesUnlock ? "tips.uplevelToStarUnlockProduct" : "tips.productByUnlockBuilding"));
            return;
        }
        RectTransform r = (iconImage?.rectTransform ?? this.Rect());
        string price = product.GetBuffsPrice(_country, Game.GetTimeMillis()).Symbolize(2);
        BubbleItemPanel.Show(new Vector2(r.position.X, r.position.Y), spacing, product.GetIcon(), product.Name, price,
            product.Description, product.PriceMoney?.GetIcon());
    }

    public static ProductNodeBar Build(GameObject parent, string name)
    {
        RectTransform box = NodeKit.Node(parent, name, Size);
        Image glow = UiKit.Glow(box.gameObject, "Glow", new Vector2(170, 170), Palette.Gold.WithAlpha(0.6f));
        RectTransform faceBox = UiKit.Box(box.gameObject, "Face", Size);
        Image face = faceBox.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card;
        Button button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        ProductNodeBar bar = box.gameObject.AddComponent<ProductNodeBar>();
        bar.button = button;
        bar.glowImage = glow;
        bar.iconImage = UiKit.Icon(box.gameObject, "Icon", null, new Vector2(84, 84));
        bar.cannotUseObject = NodeKit.LockBadge(box.gameObject, new Vector2(-4, -4));
        return bar;
    }
}
