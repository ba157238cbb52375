/*
 * Draws one chain of the production-line strip and reports taps on it. Build makes the tile with
 * its check mark and lock hidden, and Init fills it with a chain and the callback to run.
 * ProductLinePanel passes its ShowFinalProductLine as that callback, so a tap leads to Init
 * running again on the strip's bars, which moves the check mark.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.ProductLines.Components;

/// <summary>One chain in the strip at the top: its final product (a silhouette while undiscovered), its stars and a check mark on the shown one.</summary>
public sealed class FinalProductBar : DisplayObject
{
    /// <summary>
    /// The strip's pitch is this width plus the panel's spacing, 124 + 8 = 132, and sets the
    /// content width and the arrows' step.
    /// </summary>
    public static readonly Vector2 Size = new(124, 136);

    public FinalProduct? finalProduct;
    public Image? iconImage;
    public StarGrid? starGrid;
    public GameObject? checkmark;
    public GameObject? cannotUseObject;
    public Button? button;

    /// <summary>Called with the bar's chain when it is tapped.</summary>
    public Action<FinalProduct>? onCilck;

    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    public void Init(FinalProduct entry, bool shown, Action<FinalProduct> click)
    {
        finalProduct = entry;
        onCilck = click;
        Bind();
        bool open = entry.product.IsUnlocked;
        if (iconImage != null)
        {
            iconImage.sprite = entry.product.GetIcon();
            // Null restores the plain look, needed when a bar that showed a locked product is
            // given an unlocked one.
            iconImage.material = open ? null : ResManager.GetShadowMaterial();
        }
        cannotUseObject?.SetActive(!open);
        // The second argument is one above the chain's stars but at least 2: 0 and 1 both give 2,
        // 3 gives 4.
        starGrid?.Show(entry.star, entry.star == 0 ? 2 : entry.star + 1, false);
        checkmark?.SetActive(shown);
    }

    public void OnClick()
    {
        if (finalProduct == null)
            return;
        Feedback.Ordinary();
        onCilck?.Invoke(finalProduct);
    }

    public static FinalProductBar Build(GameObject parent, string name)
    {
        RectTransform tile = UiKit.Box(parent, name, Size);
        Button button = PictureKit.CardButton(tile.gameObject, Color.Hex("#ECEFF1"));
        FinalProductBar bar = tile.gameObject.AddComponent<FinalProductBar>();
        bar.button = button;
        // Being 8 larger than the tile each way, the frame shows 4 beyond every edge; as first
        // sibling it's drawn behind the icon and stars.
        RectTransform check = UiKit.Box(tile.gameObject, "Checkmark", Size + new Vector2(8, 8));
        Image frame = PictureKit.Sliced(check.gameObject, "card", Palette.Gold.WithAlpha(0.55f));
        frame.raycastTarget = false;
        check.SetAsFirstSibling();
        check.gameObject.SetActive(false);
        bar.checkmark = check.gameObject;
        // The offset is an 8 gap plus 42, half the icon's height, measured down from the tile's
        // top edge.
        Image icon = PictureKit.Icon(UiKit.Box(tile.gameObject, "Icon", new Vector2(84, 84), new Vector2(0, -8 - 42), new Vector2(0.5f, 1)).gameObject);
        bar.iconImage = icon;
        StarGrid stars = StarGrid.Build(tile.gameObject, "Stars", 22);
        stars.Rect().anchorMin = stars.Rect().anchorMax = new Vector2(0.5f, 0);
        stars.Rect().anchoredPosition = new Vector2(0, 20);
        bar.starGrid = stars;
        bar.cannotUseObject = NodeKit.LockBadge(tile.gameObject, new Vector2(-22, -22));
        return bar;
    }
}
