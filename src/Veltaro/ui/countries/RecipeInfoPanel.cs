/*
 * Presents one recipe of a factory level in a card dialog. Build creates the card and wires its
 * labels, icon, star row and product list into the fields. To show a recipe, a caller sets
 * country, calls InitData and then Refresh, which fills the header and drives the ProductGrid in
 * the same order. Refresh works from the stored values, so changing a field alone does not alter
 * what is on screen.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>The recipe information dialog: name, icon, the star that opens it, and what it takes and makes per cycle.</summary>
public sealed class RecipeInfoPanel : CountryDialog<RecipeInfoPanel>
{
    public FactoryLevelRecipe? levelRecipe;
    public int starCount;
    public Country? country;
    public Text? nameText;
    public Image? iconImage;
    public StarGrid? starGrid;
    public ProductGrid? productGrid;

    /// <summary>
    /// The two child grids are set up from here, after the base setup; either may be absent.
    /// </summary>
    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
        productGrid?.GameSetup();
    }

    /// <summary>
    /// Keeps the values for the next Refresh and draws nothing itself.
    /// </summary>
    public void InitData(FactoryLevelRecipe levelRecipe, int starCount)
    {
        this.levelRecipe = levelRecipe;
        this.starCount = starCount;
    }

    public void Refresh()
    {
        Recipe? recipe = levelRecipe?.Recipe;
        // Returning here leaves the earlier contents in place, since nothing is cleared.
        if (levelRecipe == null || recipe == null)
            return;
        if (nameText != null)
            nameText.text = recipe.Name;
        if (iconImage != null)
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        // The star count is passed less one and never below zero: a count of 3 gives 2, and a
        // count of 0 stays 0.
        starGrid?.Show(levelRecipe.star, Math.Max(0, starCount - 1), false);
        if (productGrid != null)
        {
            // Must precede the grid's Refresh, which hands this country to the rows.
            productGrid.country = country;
            productGrid.InitData(recipe);
            productGrid.Refresh();
        }
    }

    /// <summary>The dialog: a white card with the recipe's icon and name, its star row and the list of inputs and outputs.</summary>
    public static RecipeInfoPanel Build(GameObject? parent = null)
    {
        RecipeInfoPanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text title) = CountryPanelKit.Shell("RecipeInfoPanel", parent, new Vector2(600, 760), "recipe.InfoTitle", out panel);
            GameObject c = card.gameObject;
            // Half the 760 card height less the header. The header items hang from this value, so
            // it has to follow any change to the card size.
            float top = 380 - UiKit.HeaderHeight;
            CountryPanelKit.ImageAt(c, "IconPad", SpriteLibrary.Shared.Get("plot_built"), new Vector2(150, 150), new Vector2(0, top - 90), Color.White.WithAlpha(0.6f));
            panel.iconImage = CountryPanelKit.ImageAt(c, "Icon", null, new Vector2(120, 120), new Vector2(0, top - 90));
            panel.nameText = CountryPanelKit.LabelAt(c, "Name", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(520, 44), new Vector2(0, top - 190));
            RectTransform stars = UiKit.Box(c, "StarsHolder", new Vector2(360, 48), new Vector2(0, top - 240));
            panel.starGrid = StarGrid.Build(stars.gameObject, "Stars", 40);

            RectTransform list = UiKit.Box(c, "Products", new Vector2(540, 360), new Vector2(0, -170));
            Image listBg = list.gameObject.AddComponent<Image>();
            listBg.sprite = SpriteLibrary.Shared.Get("card");
            listBg.type = ImageType.Sliced;
            listBg.color = Color.Hex("#F5F7FA");
            var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
            column.padding = new RectOffset(12, 12, 10, 10);
            column.spacing = 6;
            column.childAlignment = TextAnchor.UpperCenter;
            column.childControlWidth = true;
            column.childControlHeight = false;
            column.childForceExpandWidth = true;
            ProductGrid grid = list.gameObject.AddComponent<ProductGrid>();
            panel.productGrid = grid;
            grid.SrcBarObject = CountryPanelKit.LabelAt(list.gameObject, "Inputs", CountryPanelKit.Text("recipe.Inputs"), UiKit.CaptionSize, Palette.TextSecondary, new Vector2(500, 32), Vector2.Zero, TextAnchor.MiddleLeft).gameObject;
            grid.SrcBarObject.AddComponent<LayoutElement>().preferredHeight = 32;
            CountryPanelKit.Localise(grid.SrcBarObject.GetComponent<Text>()!, "recipe.Inputs");
            // One starting row; the grid's Refresh requests the number that the bound recipe
            // needs.
            ProductBar.Build(list.gameObject, BaseContainer.NAME + "0");
            // Its text stays empty until Refresh writes the cycle time, and its place in the list
            // is also set there.
            grid.workingTimeText = CountryPanelKit.LabelAt(list.gameObject, "WorkingTime", string.Empty, UiKit.BodySize, Palette.Header, new Vector2(500, 40), Vector2.Zero);
            grid.workingTimeText.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            _ = title;
        }
        return panel;
    }
}
