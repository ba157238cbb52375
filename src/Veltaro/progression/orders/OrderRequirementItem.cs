/*
 * Shows one line of an order's needs and keeps its stock figure current while the order is
 * displayed. OrderRequirements makes rows by copying the one from Build, then hands each a
 * product, amount and order through Init, again whenever a row is reused. Update calls Refresh,
 * which reads the live stock and delivery flag and compares them with the values last written, so
 * an unchanged row costs only that comparison.
 */
namespace Veltaro.Orders.Components;

/// <summary>
/// One wanted product of the selected order: its icon and name, and the stock against the wanted amount ("a/b"),
/// or the wanted amount twice once the order is delivered or the stock covers it. The state text is rewritten only
/// when the stock, the amount or the delivery changes.
/// </summary>
public sealed class OrderRequirementItem : Component
{
    public Image? imageIcon;
    public Text? textName;
    public Text? textState;
    [NotAuthored]
    public Product? targetProduct;
    [NotAuthored]
    public BigInteger requireCount = new();
    [NotAuthored]
    public Order? targetOrder;

    private BigInteger? _shownStock;
    private bool _shownDelivered;
    private bool _shownAny;

    public void Init(Product? product, BigInteger count, Order order)
    {
        targetProduct = product;
        requireCount = count;
        targetOrder = order;
        // Refresh compares stock and delivery but not the wanted amount, so a reused row with the
        // same stock would keep the old order's figures without this reset.
        _shownAny = false;
        if (imageIcon != null)
            imageIcon.sprite = product?.GetIcon();
        RefreshName();
        Refresh();
    }

    /// <summary>The product's name again (the language may have changed).</summary>
    public void RefreshName()
    {
        string name = targetProduct?.Name ?? string.Empty;
        if (textName != null && textName.text != name)
            textName.text = name;
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (textState == null || targetOrder == null)
            return;
        // With no product the stock counts as the wanted amount, so the row reads as covered.
        BigInteger stock = targetProduct?.Count ?? requireCount;
        bool delivered = targetOrder.IsDelivered;
        if (_shownAny && delivered == _shownDelivered && stock == _shownStock)
            return;
        _shownAny = true;
        _shownStock = stock;
        _shownDelivered = delivered;
        string wanted = requireCount.Symbolize(2);
        // Delivery wins over stock: wanting 50 with 20 in stock is uncovered, but once delivered
        // the row shows 50 twice, however low the stock is.
        bool covered = delivered || stock >= requireCount;
        textState.text = covered
            ? Feedback.Format("percentage", wanted, wanted)
            : Feedback.Format("percentageE", stock.Symbolize(2), wanted);
        textState.color = covered ? Palette.Success : Palette.Refusal;
    }

    public const float Height = 72;

    public static OrderRequirementItem Build(GameObject parent, string name, float width)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(width, Height));
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = width;
        le.preferredHeight = Height;
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.color = Palette.Fog.WithAlpha(0.25f);
        bg.cornerRadius = 12;
        bg.raycastTarget = false;
        OrderRequirementItem item = rt.gameObject.AddComponent<OrderRequirementItem>();
        RectTransform icon = UiKit.Box(rt.gameObject, "Icon", new Vector2(56, 56), new Vector2(40, 0), new Vector2(0, 0.5f));
        Image img = icon.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        item.imageIcon = img;
        // Offsets run from the row's centre: at width 612 the name spans 80 to 392 from the left
        // edge and the state starts at 396. A width of 300 or less leaves the name no room.
        item.textName = HudKit.Text(rt.gameObject, "Name", UiKit.BodySize, Palette.Text, new Vector2(width - 300, Height), new Vector2(80 + (width - 300) / 2, 0) - new Vector2(width / 2, 0), TextAnchor.MiddleLeft);
        item.textState = HudKit.Text(rt.gameObject, "State", UiKit.BodySize, Palette.Text, new Vector2(200, Height), new Vector2(width / 2 - 116, 0), TextAnchor.MiddleRight);
        return item;
    }
}
