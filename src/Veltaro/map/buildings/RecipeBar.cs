namespace Veltaro.Buildings.Components;

/// <summary>
/// One recipe of the building dialog's recipe row: the recipe's icon (a silhouette while its star is not reached),
/// a lock while locked, a mark on the recipe the building runs, a frame on the selected one and an arrow on an open
/// recipe it can switch to. A tap previews or switches (<see cref="RecipeGrid.OnClickChangeRecipe"/>).
/// </summary>
public sealed class RecipeBar : DisplayObject
{
    public Deed? deed;
    public FactoryLevelRecipe? levelRecipe;
    public RecipeGrid? recipeGrid;
    public Image? iconImage;
    public GameObject? lockIconObject;
    public GameObject? nowUseObject;
    public GameObject? pitchOnObject;
    public GameObject? changeRecipeObject;

    /// <summary>Always hidden.</summary>
    public GameObject? cannotUseObject;

    public Button? button;

    protected override void SetUpOnce()
    {
        button?.onClick.AddListener(OnClick);
    }

    public void Show(Deed deed, FactoryLevelRecipe levelRecipe, RecipeGrid grid)
    {
        GameSetup();
        this.deed = deed;
        this.levelRecipe = levelRecipe;
        recipeGrid = grid;
        Refresh();
    }

    /// <summary>The building's star has reached the entry's star.</summary>
    public bool IsOpen => levelRecipe != null && deed != null && deed.building.star >= levelRecipe.star;

    /// <summary>The building runs this recipe.</summary>
    public bool IsCurrent => levelRecipe != null && deed != null && deed.building.recipeId == levelRecipe.recipeId;

    public void Refresh()
    {
        cannotUseObject?.SetActive(false);
        if (levelRecipe == null || deed == null)
            return;
        bool open = IsOpen;
        bool current = IsCurrent;
        if (iconImage != null)
        {
            iconImage.sprite = levelRecipe.Recipe?.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            iconImage.material = open ? null : ResManager.GetShadowMaterial();
        }
        nowUseObject?.SetActive(current);
        changeRecipeObject?.SetActive(open && !current);
        lockIconObject?.SetActive(!open);
    }

    public void SetPitchOnState(bool on) => pitchOnObject?.SetActive(on);

    private void OnClick()
    {
        if (levelRecipe != null)
            recipeGrid?.OnClickChangeRecipe(this);
    }

    /// <summary>A square tile of <paramref name="size"/> with its marks.</summary>
    public static RecipeBar Build(GameObject parent, string name, float size)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(size, size));
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = size;
        RecipeBar bar = rt.gameObject.AddComponent<RecipeBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bar.button = rt.gameObject.AddComponent<Button>();
        bar.button.targetGraphic = bg;
        Image pitch = UiKit.Stretched(rt.gameObject, "PitchOn").gameObject.AddComponent<Image>();
        pitch.color = Palette.Primary.WithAlpha(0.35f);
        pitch.raycastTarget = false;
        bar.pitchOnObject = pitch.gameObject;
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(size - 14, size - 14), Vector2.Zero);
        bar.iconImage.raycastTarget = false;
        bar.lockIconObject = BuildingUi.Icon(rt.gameObject, "Lock", new Vector2(size / 2, size / 2), new Vector2(size / 4, -size / 4), "lock").gameObject;
        bar.nowUseObject = BuildingUi.Icon(rt.gameObject, "NowUse", new Vector2(size / 3, size / 3), new Vector2(size / 3, size / 3), "star").gameObject;
        Text arrow = BuildingUi.Label(rt.gameObject, "ChangeRecipe", new Vector2(size / 2, size / 2), new Vector2(size / 4, -size / 4), "\u21c4", UiKit.BodySize, Palette.Success);
        bar.changeRecipeObject = arrow.gameObject;
        RectTransform cannot = UiKit.Stretched(rt.gameObject, "CannotUse");
        cannot.gameObject.AddComponent<Image>().color = Palette.Refusal.WithAlpha(0.35f);
        cannot.gameObject.SetActive(false);
        bar.cannotUseObject = cannot.gameObject;
        foreach (Graphic g in rt.gameObject.GetComponentsInChildren<Graphic>())
        {
            if (g != bg)
                g.raycastTarget = false;
        }
        return bar;
    }
}
