/*
 * Shows one product of a recipe as a row and tints it by whether the recipe can use or make it.
 * Build creates the row with empty texts and no icon, InitData stores what it stands for, and
 * Refresh paints from that, so they are called in this order. Nothing here listens for changes, so
 * Refresh must run again after an unlock or a production change.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>One input or output of a recipe: icon, name and amount per cycle, dimmed when it cannot be had.</summary>
public sealed class ProductBar : DisplayObject
{
    public Recipe? recipe;
    public ProductAmount? productAmount;
    /// <summary>
    /// True for an input, false for an output; it picks the test IsUsable applies.
    /// </summary>
    public bool isMaterial;
    public Country? country;
    public Text? nameText;
    public Image? iocnImage;
    public Image? bgImage;
    public Text? countText;
    public GameObject? cannotUseObject;

    public static readonly Color UsableBackground = Color.White;
    public static readonly Color UnusableBackground = Color.Hex("#CFD8DC");

    /// <summary>
    /// Only stores the values; the row keeps its former look until Refresh.
    /// </summary>
    public void InitData(Recipe recipe, ProductAmount productAmount, bool isMaterial)
    {
        this.recipe = recipe;
        this.productAmount = productAmount;
        this.isMaterial = isMaterial;
    }

    /// <summary>The product is open and, as an input, produced; as an output, every input of the recipe is produced.</summary>
    public bool IsUsable
    {
        get
        {
            Product? p = productAmount?.Product;
            // A locked product is unusable whatever is produced, so production is not even asked
            // about.
            if (p == null || recipe == null || !p.IsUnlocked)
                return false;
            return isMaterial ? RecipeUsability.IsProduced(p) : RecipeUsability.InputsProduced(recipe);
        }
    }

    public void Refresh()
    {
        Product? p = productAmount?.Product;
        // Without data the row is left untouched, so a reused row would still show its previous
        // product.
        if (productAmount == null || p == null)
            return;
        bool usable = IsUsable;
        if (nameText != null)
            nameText.text = p.Name;
        if (countText != null)
            countText.text = productAmount.amount.Symbolize(2);
        if (bgImage != null)
            bgImage.color = usable ? UsableBackground : UnusableBackground;
        if (iocnImage != null)
        {
            iocnImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            // The null clears the gray left by an earlier Refresh once the product becomes usable.
            iocnImage.material = usable ? null : ResManager.GetGrayMaterial();
            iocnImage.gameObject.SetActive(p.IsUnlocked);
        }
        // Exact opposite of the icon's switch above: both share one box, so just one may show. An
        // unlocked but unusable product keeps its icon, grayed.
        cannotUseObject?.SetActive(!p.IsUnlocked);
    }

    public const float RowHeight = 64f;

    /// <summary>A row: a tile with the product's icon (or a lock while it is not open), its name and its amount.</summary>
    public static ProductBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(500, RowHeight));
        // Same height as the box, so a layout group that controls heights keeps it.
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        ProductBar bar = rt.gameObject.AddComponent<ProductBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        bar.bgImage = bg;
        RectTransform iconBox = UiKit.Box(rt.gameObject, "IconBox", new Vector2(52, 52), new Vector2(36, 0), new Vector2(0, 0.5f));
        bar.iocnImage = CountryPanelKit.ImageAt(iconBox.gameObject, "Icon", null, new Vector2(52, 52), Vector2.Zero);
        bar.cannotUseObject = CountryPanelKit.ImageAt(iconBox.gameObject, "Locked", SpriteLibrary.Shared.Get("lock"), new Vector2(44, 44), Vector2.Zero).gameObject;
        bar.cannotUseObject.SetActive(false);
        // Taking positions as box centres, the name spans -180 to 100 and the count 120 to 240,
        // inside the row's half width of 250; widening either needs a new position.
        bar.nameText = CountryPanelKit.LabelAt(rt.gameObject, "Name", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(280, 50), new Vector2(-40, 0), TextAnchor.MiddleLeft);
        bar.countText = CountryPanelKit.LabelAt(rt.gameObject, "Count", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(120, 50), new Vector2(180, 0), TextAnchor.MiddleRight);
        return bar;
    }
}
