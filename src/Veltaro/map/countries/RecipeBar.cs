using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// A recipe icon of a factory row: white and bright while the recipe can run, grayed when it is open but its
/// inputs are not produced, a silhouette while it is still locked. A tap opens the recipe information.
/// </summary>
public sealed class RecipeBar : DisplayObject
{
    public FactoryLevelRecipe? recipeLevel;

    /// <summary>The factory's number of star grades.</summary>
    public int starCount;

    public Country? country;
    public Image? iconImage;
    public Image? bgImage;
    public GameObject? cannotUseObject;
    public Button? button;

    // a recipe is marked usable or not in the colours of the product rows
    public static readonly Color UsableBackground = ProductBar.UsableBackground;
    public static readonly Color UnusableBackground = ProductBar.UnusableBackground;

    public override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(button, OnCilck);
    }

    public void Show(FactoryLevelRecipe recipeLevel, int starCount)
    {
        this.recipeLevel = recipeLevel;
        this.starCount = starCount;
        Refresh();
    }

    public void Refresh()
    {
        cannotUseObject?.SetActive(false);
        Recipe? recipe = recipeLevel?.Recipe;
        if (recipe == null)
            return;
        bool unlocked = recipe.IsUnlocked;
        bool usable = unlocked && RecipeUsability.InputsProduced(recipe);
        if (iconImage != null)
        {
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            iconImage.material = !unlocked ? ResManager.GetShadowMaterial() : usable ? null : ResManager.GetGrayMaterial();
        }
        if (bgImage != null)
            bgImage.color = usable ? UsableBackground : UnusableBackground;
    }

    /// <summary>An open recipe shows its information; a locked one says at which star it opens.</summary>
    public void OnCilck()
    {
        Recipe? recipe = recipeLevel?.Recipe;
        if (recipeLevel == null || recipe == null)
            return;
        if (!recipe.IsUnlocked)
        {
            Feedback.Say(Feedback.Format("recipe.NotUnlock", recipeLevel.star));
            return;
        }
        Feedback.Ordinary();
        if (RecipeInfoPanel.Instance is not { } panel)
            return;
        panel.country = country;
        panel.InitData(recipeLevel, starCount);
        panel.Refresh();
        panel.Show();
    }

    /// <summary>A square recipe button: a light tile with the recipe's icon.</summary>
    public static RecipeBar Build(GameObject parent, string name, float size)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(size, size));
        RecipeBar bar = rt.gameObject.AddComponent<RecipeBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bar.bgImage = bg;
        bar.button = rt.gameObject.AddComponent<Button>();
        bar.button.targetGraphic = bg;
        bar.iconImage = CountryPanelKit.ImageAt(rt.gameObject, "Icon", null, new Vector2(size - 12, size - 12), Vector2.Zero);
        RectTransform cannot = UiKit.Stretched(rt.gameObject, "CannotUse");
        cannot.gameObject.AddComponent<Image>().color = Palette.Refusal.WithAlpha(0.35f);
        cannot.gameObject.SetActive(false);
        bar.cannotUseObject = cannot.gameObject;
        return bar;
    }
}
