namespace Veltaro.Countries.Components;

/// <summary>
/// A factory row of the build dialog: name, icon, price, count held, recipes and the plot's effect on it, and
/// the money or advert button that builds it on the plot.
/// </summary>
public sealed class FactoryBar : DisplayObject
{
    public float maxImageSize = 150f;
    public Deed? deed;
    public Factory? factory;

    /// <summary>The country the row builds for; the selected country when unset.</summary>
    public Country? country;

    public Text? nameText;
    public Image? effectImage;
    public Text? effectText;

    /// <summary>The count held; its parent object is its frame.</summary>
    public Text? holdText;

    public Image? iconImage;
    public Image? moneyImage;
    public GameObject? cannotUseObject;
    public BaseContainer? recipeContainer;
    public Text? moneyCountText;
    public GameObject? advertBuildButton;
    public GameObject? moneyBuildButton;

    public override void GameSetup()
    {
        base.GameSetup();
        recipeContainer?.GameSetup();
        CountryPanelKit.Bind(CountryPanelKit.ButtonOf(moneyBuildButton), MoneyBuildOnClick);
        CountryPanelKit.Bind(CountryPanelKit.ButtonOf(advertBuildButton), AdvertBuild);
    }

    public void InitData(Deed deed, Factory factory)
    {
        this.deed = deed;
        this.factory = factory;
    }

    public void InitData(Deed deed, Factory factory, Country? country)
    {
        InitData(deed, factory);
        this.country = country;
    }

    private Country? Country => country ?? CountryPanelKit.SelectedCountry;

    /// <summary>The shared construction animation is playing: no build starts meanwhile.</summary>
    public static bool IsConstructing => BuildAminItem.Instance is { } item && !item.IsIdle;

    public void Refresh()
    {
        Country? c = Country;
        if (factory == null || deed == null || c == null)
            return;
        if (nameText != null)
            nameText.text = factory.Name;

        bool hasEffect = deed.HasFactoryEffect(factory.sid);
        if (effectImage != null)
        {
            effectImage.gameObject.SetActive(hasEffect);
            if (hasEffect)
                effectImage.sprite = ResManager.GetDeedEffectSprite(deed);
        }
        if (effectText != null)
        {
            effectText.gameObject.SetActive(hasEffect);
            if (hasEffect)
            {
                effectText.text = deed.effectDescription;
                effectText.color = deed.IsEffectFavourable ? Palette.Success : Palette.Refusal;
            }
        }

        if (iconImage != null)
        {
            Utils.LimitImage(iconImage, factory.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName), maxImageSize);
            iconImage.material = factory.IsUnlocked ? null : ResManager.GetShadowMaterial();
        }

        BigInteger price = factory.unlockValue.value;
        if (moneyImage != null)
            moneyImage.sprite = factory.unlockValue.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        PriceButton.Of(CountryPanelKit.ButtonOf(moneyBuildButton)?.gameObject)?.ShowCurrency(factory.unlockValue.Money);
        if (moneyCountText != null)
            moneyCountText.text = price.Symbolize(2);

        int held = c.GetHoldToFactoryCount(factory.sid);
        GameObject? frame = holdText?.transform.parent?.gameObject;
        if (holdText != null)
        {
            if (held > 0)
                holdText.text = Feedback.Format("buildingui.HoldCount", held);
            (frame ?? holdText.gameObject).SetActive(held > 0);
        }

        RefreshRecipes(c);
        cannotUseObject?.SetActive(false);
        RefreshButtons(c, price);
    }

    private void RefreshRecipes(Country c)
    {
        if (recipeContainer == null || factory == null)
            return;
        FactoryLevelRecipe[] entries = factory.levelRecipes;
        recipeContainer.ReSize(entries.Length);
        int stars = factory.StarCurve?.points.Length ?? 0;
        for (int i = 0; i < entries.Length; i++)
        {
            if (recipeContainer[i] is not RecipeBar bar)
                continue;
            bar.recipeLevel = entries[i];
            bar.starCount = stars;
            bar.country = c;
            bar.Refresh();
        }
    }

    private void RefreshButtons(Country c, BigInteger price)
    {
        Button? moneyButton = CountryPanelKit.ButtonOf(moneyBuildButton);
        PriceButton? pay = PriceButton.Of(moneyButton?.gameObject);
        if (IsConstructing || factory is not { IsUnlocked: true })
        {
            advertBuildButton?.SetActive(false);
            moneyBuildButton?.SetActive(true);
            SetShort(moneyButton, pay, true);
            return;
        }
        BigInteger held = c.Money?.Value ?? new BigInteger();
        bool isShort = held < price;
        // the advert covers a share of the price: offered only once the money held reaches the rest
        bool advert = isShort && AdvertCover.Reaches(held, price);
        SetShort(moneyButton, pay, isShort);
        if (isShort && moneyCountText != null)
        {
            BigInteger part = AdvertCover.PlayerPart(price);
            moneyCountText.text = advert && part.Sign > 0
                ? Feedback.Format("advert.CoverPrice", part.Symbolize(2))
                : Feedback.Format("percentageE", held.Symbolize(2), price.Symbolize(2));
        }
        // short of money reads in the refusal colour, as the building dialog's level-up price does
        if (moneyCountText != null)
            moneyCountText.color = isShort ? Palette.Refusal : Palette.Text;
        advertBuildButton?.SetActive(advert);
        moneyBuildButton?.SetActive(!advert);
    }

    /// <summary>A short (or not yet buildable) factory greys its money button; a press still says why.</summary>
    private static void SetShort(Button? button, PriceButton? pay, bool isShort)
    {
        if (pay != null)
            pay.SetState(isShort ? PriceState.Short : PriceState.Affordable);
        else
            Utils.SetGray(button, isShort);
    }

    /// <summary>The money button.</summary>
    public void MoneyBuildOnClick() => MoneyBuildOnClick(false);

    /// <summary>The advert button: a rewarded advert, then the build without payment if the plot can still take it.</summary>
    public void AdvertBuild()
    {
        Country? c = Country;
        Deed? d = deed;
        Factory? f = factory;
        if (c == null || d == null || f == null)
            return;
        // the same refusals as a paid build, before the player watches anything
        if (!CheckBuildable(c, d, f, advertBuild: true))
            return;
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertType.Construction, () => Build(c, d, f, advertBuild: true));
    }

    /// <summary>Builds the row's factory on the plot: with the country's money, or without payment after an advert.</summary>
    public void MoneyBuildOnClick(bool advertBuild)
    {
        Country? c = Country;
        if (c == null || deed == null || factory == null)
            return;
        Build(c, deed, factory, advertBuild);
    }

    private static bool CheckBuildable(Country c, Deed d, Factory f, bool advertBuild)
    {
        if (!f.IsUnlocked)
        {
            Factory? before = c.GetInFrontFactory(f.sid);
            Feedback.Refuse(before != null ? Feedback.Format("building.InfrontCannotUnlock", before.Name, f.Name) : null);
            return false;
        }
        BigInteger owed = advertBuild ? AdvertCover.PlayerPart(f.unlockValue.value) : f.unlockValue.value;
        if (owed.Sign > 0 && (c.Money == null || c.Money.Value < owed))
        {
            if (!CountryPanelKit.TryInstantCash(c))
                Feedback.Refuse(Feedback.Format("building.BuildFail", Feedback.MoneyName(c.Money)));
            else
                Feedback.Wrong();
            return false;
        }
        if (IsConstructing)
        {
            Feedback.Refuse(Feedback.Text("building.Construct"));
            return false;
        }
        if (!d.IsUnlocked || d.building.factoryId > 0)
        {
            // the plot was unlocked and empty when the dialog opened; it changed meanwhile
            GameDebug.LogWarning("FactoryBar: " + d + " is " + (d.IsUnlocked ? "built" : "locked") + "; " + f + " is not built there");
            Feedback.Wrong();
            return false;
        }
        return true;
    }

    private static void Build(Country c, Deed d, Factory f, bool advertBuild)
    {
        if (!CheckBuildable(c, d, f, advertBuild))
            return;
        if (!TryBuild(c, d, f, advertBuild).Done)
        {
            Feedback.Wrong();
            return;
        }
        GameManager.SafeQueueMessage(new DeedBuildMessage(d.sid));
        BuildPanel.Instance?.Close();
        Feedback.Confirm(Feedback.Format("building.BuildSuccess", f.Name), c.BuildClip);
    }

    /// <summary>
    /// Builds the factory on the plot: the plot decides, pays and saves under the country's economy lock (never
    /// paid for an advert build); a refusal costs nothing.
    /// </summary>
    public static BuildOutcome TryBuild(Country country, Deed deed, Factory factory, bool advertBuild)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(deed);
        ArgumentNullException.ThrowIfNull(factory);
        return deed.Build(country, factory, advertBuild);
    }

    public const float RowHeight = 232f;

    /// <summary>A factory row: a soft card with the icon at the left, name, count, effect and recipes in the middle, price and buttons at the right.</summary>
    public static FactoryBar Build(GameObject parent, string name)
    {
        RectTransform row = UiKit.Box(parent, name, new Vector2(BuildPanel.CardWidth - 40, RowHeight));
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        Image bg = row.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bg.color = Color.Hex("#F5F7FA");
        FactoryBar bar = row.gameObject.AddComponent<FactoryBar>();
        GameObject r = row.gameObject;

        // left: the factory's icon on a pad
        RectTransform iconFrame = UiKit.Box(r, "IconFrame", new Vector2(170, 170), new Vector2(100, 10), new Vector2(0, 0.5f));
        CountryPanelKit.ImageAt(iconFrame.gameObject, "Pad", SpriteLibrary.Shared.Get("plot_built"), new Vector2(170, 170), Vector2.Zero, Color.White.WithAlpha(0.55f));
        bar.iconImage = CountryPanelKit.ImageAt(iconFrame.gameObject, "Icon", null, new Vector2(150, 150), Vector2.Zero);

        // the count held: a small badge over the icon's corner
        RectTransform holdFrame = UiKit.Box(r, "HoldFrame", new Vector2(120, 40), new Vector2(100, -88), new Vector2(0, 0.5f));
        Image holdBg = holdFrame.gameObject.AddComponent<Image>();
        holdBg.sprite = SpriteLibrary.Shared.Get("button_success");
        holdBg.type = ImageType.Sliced;
        holdBg.raycastTarget = false;
        bar.holdText = UiKit.Label(holdFrame.gameObject, "HoldText", string.Empty, UiKit.CaptionSize, UiKit.TextOnDark);

        // middle: name, effect, recipes
        bar.nameText = CountryPanelKit.LabelAt(r, "Name", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(225, 44), new Vector2(200, 80), TextAnchor.MiddleLeft);
        bar.nameText.rectTransform.anchorMin = bar.nameText.rectTransform.anchorMax = new Vector2(0, 0.5f);
        bar.nameText.rectTransform.pivot = new Vector2(0, 0.5f);

        RectTransform effect = UiKit.Box(r, "Effect", new Vector2(225, 36), new Vector2(200, 36), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        bar.effectImage = CountryPanelKit.ImageAt(effect.gameObject, "EffectIcon", null, new Vector2(34, 34), new Vector2(-92, 0));
        bar.effectText = CountryPanelKit.LabelAt(effect.gameObject, "EffectText", string.Empty, UiKit.CaptionSize, Palette.Success, new Vector2(185, 36), new Vector2(20, 0), TextAnchor.MiddleLeft);

        RectTransform recipes = UiKit.Box(r, "Recipes", new Vector2(225, 70), new Vector2(200, -40), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        Layouts.Row(recipes.gameObject, 8, TextAnchor.MiddleLeft);
        bar.recipeContainer = recipes.gameObject.AddComponent<BaseContainer>();
        RecipeBar.Build(recipes.gameObject, BaseContainer.NAME + "0", 64);

        // right: price and the two buttons in the same place (one of them shows)
        (bar.moneyImage, bar.moneyCountText) = CountryPanelKit.PriceLine(r, "Price", new Vector2(200, 48), new Vector2(-110, 56));
        RectTransform price = r.Find("Price")!.Rect();
        price.anchorMin = price.anchorMax = new Vector2(1, 0.5f);

        Button money = CountryPanelKit.MoneyButton(r, "MoneyBuildButton", "building.Build", new Vector2(200, 96), new Vector2(-110, -34));
        Button advert = CountryPanelKit.AdvertButton(r, "AdvertBuildButton", "building.Build", new Vector2(200, 96), new Vector2(-110, -34), AdvertType.Construction);
        foreach (Button b in new[] { money, advert })
        {
            RectTransform br = b.Rect();
            br.anchorMin = br.anchorMax = new Vector2(1, 0.5f);
        }
        bar.moneyBuildButton = money.gameObject;
        bar.advertBuildButton = advert.gameObject;
        // the guide presses a row's build button as "factory_" + row name + "_build"
        Veltaro.Guides.Components.GuideNodeEvent.On(money.gameObject, "factory", "build", money, row.gameObject);
        advert.gameObject.SetActive(false);

        RectTransform cannot = UiKit.Stretched(r, "CannotUse");
        Image cannotImg = cannot.gameObject.AddComponent<Image>();
        cannotImg.color = Palette.Fog.WithAlpha(0.6f);
        cannotImg.raycastTarget = false;
        cannot.gameObject.SetActive(false);
        bar.cannotUseObject = cannot.gameObject;
        return bar;
    }
}
