/*
 * Shows one recipe of a factory level, holding only the recipe, star count and country it is
 * handed. Build makes the card and fills the control fields; a tap on an unlocked RecipeBar then
 * sets country, calls InitData and Refresh, and shows the panel. InitData only stores its
 * arguments, and Refresh copies the stored values into the name, the icon and the two grids.
 * Country is not an argument of InitData, so it must be set before Refresh or the product list
 * keeps the country of the previous opening.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>The recipe information dialog: name, icon, the star that opens it, and what it takes and makes per cycle.</summary>
public sealed class RecipeInfoPanel : GameDialog<RecipeInfoPanel>
{
    public FactoryLevelRecipe? levelRecipe;
    public int starCount;
    public Country? country;
    public Text? nameText;
    public Image? iconImage;
    public StarGrid? starGrid;
    public ProductGrid? productGrid;

    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
        productGrid?.GameSetup();
    }

    public void InitData(FactoryLevelRecipe levelRecipe, int starCount)
    {
        this.levelRecipe = levelRecipe;
        this.starCount = starCount;
    }

    public void Refresh()
    {
        Recipe? recipe = levelRecipe?.Recipe;
        // With no recipe bound nothing is touched, so the dialog keeps what it last showed.
        if (levelRecipe == null || recipe == null)
            return;
        if (nameText != null)
            nameText.text = recipe.Name;
        if (iconImage != null)
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        // the star row keeps one slot fewer than the curve's points by itself
        starGrid?.Show(levelRecipe.star, starCount, false);
        if (productGrid != null)
        {
            // The grid gets its country, then the recipe, and draws last, so its Refresh runs with
            // both new values in place.
            productGrid.country = country;
            productGrid.InitData(recipe);
            productGrid.Refresh();
        }
    }

    /// <summary>The dialog: a white card whose body column holds the recipe's icon and name, its star row and the list of inputs and outputs.</summary>
    public static RecipeInfoPanel Build(GameObject? parent = null)
    {
        RecipeInfoPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("RecipeInfoPanel", parent, DialogOrder.Country, new Vector2(600, 760), "recipe.InfoTitle", out panel);
            // The body adds no spacing of its own, so the Gap calls alone set the distances: 156 +
            // 44 + 4 + 48 + 18 + 360 makes a column 630 high.
            GameObject body = shell.Body(spacing: 0).gameObject;
            RectTransform picture = UiKit.Box(body, "Picture", new Vector2(150, 156));
            CountryPanelKit.ImageAt(picture.gameObject, "IconPad", SpriteLibrary.Shared.Get("plot_built"), new Vector2(150, 150), Vector2.Zero, Color.White.WithAlpha(0.6f));
            panel.iconImage = CountryPanelKit.ImageAt(picture.gameObject, "Icon", null, new Vector2(120, 120), Vector2.Zero);
            panel.nameText = CountryPanelKit.LabelAt(body, "Name", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(520, 44), Vector2.Zero);
            shell.Gap(4);
            RectTransform stars = UiKit.Box(body, "StarsHolder", new Vector2(360, 48));
            panel.starGrid = StarGrid.Build(stars.gameObject, "Stars", 40);
            shell.Gap(18);

            RectTransform list = UiKit.Box(body, "Products", new Vector2(540, 360));
            Image listBg = list.gameObject.AddComponent<Image>();
            listBg.sprite = SpriteLibrary.Shared.Get("card");
            listBg.type = ImageType.Sliced;
            listBg.color = Color.Hex("#F5F7FA");
            // The side padding leaves 540 - 24 = 516 for each row. Rows stand in the order they
            // are created: input heading, first product row, cycle time.
            Layouts.Column(list.gameObject, 6, TextAnchor.UpperCenter, new RectOffset(12, 12, 10, 10), controlWidth: true, expandWidth: true);
            ProductGrid grid = list.gameObject.AddComponent<ProductGrid>();
            panel.productGrid = grid;
            Text inputs = CountryPanelKit.LabelAt(list.gameObject, "Inputs", Feedback.Text("recipe.Inputs"), UiKit.CaptionSize, Palette.TextSecondary, new Vector2(500, 32), Vector2.Zero, TextAnchor.MiddleLeft);
            UiKit.Localise(inputs, "recipe.Inputs");
            grid.SrcBarObject = inputs.gameObject;
            grid.SrcBarObject.AddComponent<LayoutElement>().preferredHeight = 32;
            // The bar is not stored in a field of the grid; only its parent and its name, with
            // index 0, tie it to the list, so keep both.
            ProductBar.Build(list.gameObject, BaseContainer.NAME + "0");
            grid.workingTimeText = CountryPanelKit.LabelAt(list.gameObject, "WorkingTime", string.Empty, UiKit.BodySize, Palette.Header, new Vector2(500, 40), Vector2.Zero);
            grid.workingTimeText.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        }
        return panel;
    }
}
