using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// The build dialog of an empty, unlocked plot: one row per factory of the country, in the country's order,
/// each with its price, its recipes, how many the player holds and the plot's effect on it. Factories open one
/// after the other, so the dialog opens the country's first factory when it is still locked.
/// </summary>
public sealed class BuildPanel : CountryDialog<BuildPanel>
{
    public Country? country;
    public Deed? deed;

    /// <summary>The factory rows.</summary>
    public BaseContainer? buildingContainer;

    protected override void GameSetup()
    {
        base.GameSetup();
        buildingContainer?.GameSetup();
    }

    protected override bool RefreshesOnMoney => true;

    protected override void RefreshOnMoney() => Refresh();

    /// <summary>Shows the dialog for the plot; a country whose first factory is still locked gets it now, with its first recipe.</summary>
    public void Show(Country country, Deed deed)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(deed);
        Show();
        Factory? first = country.Factories.Count > 0 ? country.Factories[0] : null;
        if (first is { IsUnlocked: false })
        {
            lock (country.EconomyLock)
                first.UnlockAndFirstRecipe();
            PreferencesFactory.Save();
        }
        this.country = country;
        this.deed = deed;
        Refresh();
    }

    /// <summary>One row per factory of the country, bound to the plot and refreshed.</summary>
    public void Refresh()
    {
        if (buildingContainer == null || country == null || deed == null)
            return;
        IReadOnlyList<Factory> factories = country.Factories;
        buildingContainer.ReSize(factories.Count);
        for (int i = 0; i < factories.Count; i++)
        {
            if (buildingContainer[i] is not FactoryBar bar)
                continue;
            bar.InitData(deed, factories[i], country);
            bar.Refresh();
        }
    }

    /// <summary>The shown row of that factory, or null.</summary>
    public FactoryBar? GetFactoryOnClickTheScope(int factoryId)
    {
        if (buildingContainer == null)
            return null;
        for (int i = 0; i < buildingContainer.Count; i++)
        {
            if (buildingContainer[i] is FactoryBar bar && bar.factory?.sid == factoryId)
                return bar;
        }
        return null;
    }

    /// <summary>The shown row at that index, or null outside the range.</summary>
    public FactoryBar? GetFactoryBarByIndex(int index) =>
        buildingContainer != null && index >= 0 && index < buildingContainer.Count ? buildingContainer[index] as FactoryBar : null;

    public const float CardWidth = 680f;
    public const float CardHeight = 1040f;

    /// <summary>The build dialog: a white card with its header, a scrolling list of factory rows and a close button.</summary>
    public static BuildPanel Build(GameObject? parent = null)
    {
        BuildPanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text _) = CountryPanelKit.Shell("BuildPanel", parent, new Vector2(CardWidth, CardHeight), "building.BuildTitle", out panel);

            RectTransform view = UiKit.Stretched(card.gameObject, "Scroll");
            view.offsetMin = new Vector2(16, 16);
            view.offsetMax = new Vector2(-16, -UiKit.HeaderHeight - 12);
            view.gameObject.AddComponent<Image>().color = Color.White.WithAlpha(0.01f);
            view.gameObject.AddComponent<RectMask2D>();
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.horizontal = false;

            RectTransform content = UiObject.Create("List", view.gameObject).Rect();
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 14;
            column.padding = new RectOffset(4, 4, 4, 8);
            column.childAlignment = TextAnchor.UpperCenter;
            column.childControlWidth = true;
            column.childControlHeight = false;
            column.childForceExpandWidth = true;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            scroll.content = content;
            scroll.viewport = view;

            panel.buildingContainer = content.gameObject.AddComponent<BaseContainer>();
            FactoryBar.Build(content.gameObject, BaseContainer.NAME + "0");
        }
        return panel;
    }
}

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
                effectImage.sprite = ResManager.GetDeedEffectSprite((int)deed.effectType);
        }
        if (effectText != null)
        {
            effectText.gameObject.SetActive(hasEffect);
            if (hasEffect)
                effectText.text = deed.effectDescription;
        }

        if (iconImage != null)
        {
            Utils.LimitImage(iconImage, factory.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName), maxImageSize);
            iconImage.material = factory.IsUnlocked ? null : ResManager.GetShadowMaterial();
        }

        BigInteger price = factory.unlockValue.value;
        if (moneyImage != null)
            moneyImage.sprite = factory.unlockValue.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        if (moneyCountText != null)
            moneyCountText.text = price.Symbolize(2);

        int held = c.GetHoldToFactoryCount(factory.sid);
        GameObject? frame = holdText?.transform.parent?.gameObject;
        if (holdText != null)
        {
            if (held > 0)
                holdText.text = CountryPanelKit.Format("buildingui.HoldCount", held);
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
        if (IsConstructing || factory is not { IsUnlocked: true })
        {
            advertBuildButton?.SetActive(false);
            moneyBuildButton?.SetActive(true);
            Utils.SetGray(moneyButton, true);
            return;
        }
        BigInteger held = c.Money?.Value ?? new BigInteger();
        bool isShort = held < price;
        Utils.SetGray(moneyButton, isShort);
        if (isShort && moneyCountText != null)
            moneyCountText.text = CountryPanelKit.Format("percentageE", held.Symbolize(2), price.Symbolize(2));
        advertBuildButton?.SetActive(isShort);
        moneyBuildButton?.SetActive(!isShort);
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
        CountryPanelKit.Play(a => a.advertClip);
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
            CountryPanelKit.Refuse(before != null ? CountryPanelKit.Format("building.InfrontCannotUnlock", before.Name, f.Name) : null);
            return false;
        }
        if (!advertBuild && (c.Money == null || c.Money.Value < f.unlockValue.value))
        {
            if (!CountryPanelKit.TryInstantCash(c))
                CountryPanelKit.Refuse(CountryPanelKit.Format("building.BuildFail", CountryPanelKit.MoneyName(c.Money)));
            else
                CountryPanelKit.Play(a => a.wrongClip);
            return false;
        }
        if (IsConstructing)
        {
            CountryPanelKit.Refuse(CountryPanelKit.Text("building.Construct"));
            return false;
        }
        if (!d.IsUnlocked || d.building.factoryId > 0)
        {
            // the plot was unlocked and empty when the dialog opened; it changed meanwhile
            GameDebug.LogWarning("FactoryBar: " + d + " is " + (d.IsUnlocked ? "built" : "locked") + "; " + f + " is not built there");
            CountryPanelKit.Play(a => a.wrongClip);
            return false;
        }
        return true;
    }

    private static void Build(Country c, Deed d, Factory f, bool advertBuild)
    {
        if (!CheckBuildable(c, d, f, advertBuild))
            return;
        if (TryBuild(c, d, f, advertBuild) != BuildResult.Built)
        {
            CountryPanelKit.Play(a => a.wrongClip);
            return;
        }
        GameManager.SafeQueueMessage(new DeedBuildMessage(d.sid));
        BuildPanel.Instance?.Close();
        Tips.Show(CountryPanelKit.Format("building.BuildSuccess", f.Name));
        CountryPanelKit.Play(c.BuildClip);
    }

    /// <summary>
    /// Builds the factory on the plot under the country's economy lock. The building is put up first and the
    /// price taken only once it stands (never for an advert build), so a refused construction costs nothing;
    /// then the next factory of the country opens and the store is saved.
    /// </summary>
    public static BuildResult TryBuild(Country country, Deed deed, Factory factory, bool advertBuild)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(deed);
        ArgumentNullException.ThrowIfNull(factory);
        lock (country.EconomyLock)
        {
            if (!deed.IsUnlocked || deed.building.factoryId > 0 || !factory.IsUnlocked)
                return BuildResult.Refused;
            Money? money = country.Money;
            BigInteger price = factory.unlockValue.value;
            if (!advertBuild && (money == null || money.Value < price))
                return BuildResult.NotEnoughMoney;
            if (!deed.Construct(country, factory, Game.GetTimeMillis(), pricePaid: !advertBuild))
                return BuildResult.Refused;
            if (!advertBuild)
            {
                money!.Remove(price);
                money.UpdatePlayerPrefs();
            }
            deed.UpdatePlayerPrefs();
            country.UnlockNextToFactroy(factory.sid);
            PreferencesFactory.Save();
            return BuildResult.Built;
        }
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
        var recipeRow = recipes.gameObject.AddComponent<HorizontalLayoutGroup>();
        recipeRow.spacing = 8;
        recipeRow.childAlignment = TextAnchor.MiddleLeft;
        recipeRow.childControlWidth = false;
        recipeRow.childControlHeight = false;
        recipeRow.childForceExpandWidth = false;
        bar.recipeContainer = recipes.gameObject.AddComponent<BaseContainer>();
        RecipeBar.Build(recipes.gameObject, BaseContainer.NAME + "0", 64);

        // right: price and the two buttons in the same place (one of them shows)
        (bar.moneyImage, bar.moneyCountText) = CountryPanelKit.PriceLine(r, "Price", new Vector2(200, 48), new Vector2(-110, 56));
        RectTransform price = r.Find("Price")!.Rect();
        price.anchorMin = price.anchorMax = new Vector2(1, 0.5f);

        Button money = CountryPanelKit.MoneyButton(r, "MoneyBuildButton", "building.Build", new Vector2(200, 96), new Vector2(-110, -34));
        Button advert = CountryPanelKit.AdvertButton(r, "AdvertBuildButton", "building.Build", new Vector2(200, 96), new Vector2(-110, -34));
        foreach (Button b in new[] { money, advert })
        {
            RectTransform br = b.Rect();
            br.anchorMin = br.anchorMax = new Vector2(1, 0.5f);
        }
        bar.moneyBuildButton = money.gameObject;
        bar.advertBuildButton = advert.gameObject;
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

/// <summary>
/// The one construction animation on the map: the plot button plays it into its picture after a build. A dust
/// puff, a swinging hammer and a rising scaffold play for <see cref="aminTimeCount"/> seconds; the new building
/// shows after <see cref="buildTimeCount"/>. No other build starts while it runs.
/// </summary>
public sealed class BuildAminItem : Component
{
    public static BuildAminItem? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    private static BuildAminItem? _instance;

    public float buildTimeCount = 0.5f;
    public float aminTimeCount = 1.0f;
    public Action? onComplete;

    /// <summary>The picture the animation is drawn into.</summary>
    public RawImage? rawImage;

    public float timer;

    /// <summary>True while it is hidden, i.e. not playing.</summary>
    public bool IsIdle => !gameObject.activeSelf;

    protected override void Awake()
    {
        _instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Plays into the picture and runs <paramref name="onComplete"/> once the building is up; nothing unless idle.</summary>
    public void PlayAmin(Action? onComplete, RawImage? rawImage)
    {
        if (!IsIdle)
            return;
        this.onComplete = onComplete;
        this.rawImage = rawImage;
        timer = 0;
        ShowFrame(0);
        rawImage?.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        ShowFrame(aminTimeCount > 0 ? timer / aminTimeCount : 1);
        if (timer > buildTimeCount && onComplete != null)
        {
            Action done = onComplete;
            onComplete = null;
            try
            {
                done();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "BuildAminItem completion");
            }
        }
        if (timer > aminTimeCount)
            Finish();
    }

    private void Finish()
    {
        timer = 0;
        rawImage?.gameObject.SetActive(false);
        gameObject.SetActive(false);
        if (BuildPanel.Instance is { IsDisplaying: true } panel)
            panel.Refresh();
    }

    private void ShowFrame(float progress)
    {
        if (rawImage == null || !rawImage.IsAlive)
            return;
        IRenderer? renderer = EngineCore.Platform?.Renderer;
        if (renderer == null)
            return;
        rawImage.texture = CountryArt.ConstructionFrame(CountryArt.FrameAt(progress)).GetTexture(renderer);
    }

    /// <summary>The animation object: hidden until played.</summary>
    public static BuildAminItem Build(GameObject? parent = null)
    {
        BuildAminItem item;
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("BuildAminItem");
            if (parent != null)
                root.SetParent(parent);
            item = root.AddComponent<BuildAminItem>();
        }
        return item;
    }
}
