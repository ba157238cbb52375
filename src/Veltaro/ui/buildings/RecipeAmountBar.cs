/*
 * Draws one input or output of a recipe cycle: RecipeGrid builds a first cell in each of its two
 * rows, then hands every cell its amount through InitData, which redraws it.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>One product of a recipe row: its icon and the amount per cycle.</summary>
public class RecipeAmountBar : DisplayObject
{
    public Image? iconImage;
    public Text? countText;
    public ProductAmount? productAmount;

    public void InitData(ProductAmount amount)
    {
        productAmount = amount;
        Refresh();
    }

    /// <summary>
    /// Works from the stored amount alone; with none bound it clears both icon and count, so
    /// nothing from an earlier product stays visible.
    /// </summary>
    public void Refresh()
    {
        ProductAmount? a = productAmount;
        if (iconImage != null)
            iconImage.sprite = a?.Product?.GetIcon();
        if (countText != null)
            countText.text = a == null ? string.Empty : a.amount.Symbolize(2);
    }

    public static RecipeAmountBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(84, 96));
        // The row's HorizontalLayoutGroup reads these preferred sizes, so keep them equal to the
        // 84 by 96 box.
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 84;
        le.preferredHeight = 96;
        RecipeAmountBar bar = rt.gameObject.AddComponent<RecipeAmountBar>();
        // Offsets count from the cell's centre: the icon spans -16 to 44 vertically and the count
        // -49 to -19, leaving 3 units between them.
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(60, 60), new Vector2(0, 14));
        bar.countText = BuildingUi.Label(rt.gameObject, "Count", new Vector2(84, 30), new Vector2(0, -34), string.Empty, UiKit.CaptionSize, Palette.Text);
        return bar;
    }
}
