/*
 * The owning row sets product and isCoerceFinish and then calls Refresh, which writes the picture
 * and the greying only when they differ from the last ones shown. A tap works apart from that and
 * reads the product at that moment.
 */
namespace Veltaro.Bounty.Components;

/// <summary>
/// One input or output of a requirement's recipe: the product's picture, greyed on a grey ground while the country
/// makes none of it (unless the task is collected); a tap opens the product's bubble.
/// </summary>
public sealed class BountyTaskProductBar : DisplayObject
{
    public static readonly Vector2 Size = new(64, 64);

    [NotAuthored]
    public Product? product;
    public Vector2 spacing = new(-20, 0);
    public bool isCoerceFinish;
    public Image? iconImage;
    public Image? bgImage;
    public Button? button;

    private OnceListener _tap;
    private Product? _shownProduct;
    /// <summary>
    /// Neither 0 nor 1, so the first Refresh with a product sets the colours.
    /// </summary>
    private int _shownGray = -1;

    protected override void Start() => _tap.Bind(button, OnClick);

    public void Refresh()
    {
        if (product == null)
            return;
        if (!ReferenceEquals(_shownProduct, product) && iconImage != null)
        {
            iconImage.sprite = product.GetIcon();
            _shownProduct = product;
        }
        // Grey needs both no forced finish and a rate of zero or less: a rate of 0 gives 1, a rate
        // of 5 gives 0, and with isCoerceFinish set the result is 0 at any rate.
        int gray = !isCoerceFinish && product.ProducePerMinute.Sign <= 0 ? 1 : 0;
        if (gray == _shownGray)
            return;
        _shownGray = gray;
        Utils.SetGray(iconImage, gray == 1);
        if (bgImage != null)
            bgImage.color = gray == 1 ? Color.Hex("#B0BEC5") : Color.White;
    }

    public void OnClick()
    {
        if (product == null)
            return;
        Feedback.Ordinary();
        // The bubble is placed at the picture, or at the bar itself if it has no picture; only X
        // and Y are passed on.
        Vector3 at = (iconImage?.transform ?? transform).position;
        BubbleItemPanel.Show(new Vector2(at.X, at.Y), spacing, product.GetIcon(), product.Name,
            product.GetBuffsPrice().Symbolize(2), product.Description, product.PriceMoney?.GetIcon());
    }

    public static BountyTaskProductBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.SizedBox(parent, name, Size);
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("circle");
        BountyTaskProductBar bar = rt.gameObject.AddComponent<BountyTaskProductBar>();
        bar.bgImage = bg;
        Image icon = PictureKit.Icon(UiKit.Box(rt.gameObject, "Icon", new Vector2(52, 52)).gameObject);
        bar.iconImage = icon;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        bar.button = b;
        return bar;
    }
}
