namespace Veltaro.ProductLines.Components;

/// <summary>
/// The production-line dialog: the strip of a country's chains at the top and, for the chosen one, its diagram
/// in a view that zooms with the wheel or two fingers and pans by dragging. The diagram shows what the country
/// has: factories without a building grey, undiscovered factories and products as silhouettes, idle products
/// grey, the links of running recipes lit; a glow runs over the lit inputs, then outputs, then made products
/// every five seconds.
/// </summary>
public sealed class ProductLinePanel : GameDialog<ProductLinePanel>
{
    public const float CardWidth = 700;
    public const float CardHeight = 1220;
    public const float TopBarHeight = 56;
    public const float StripHeight = 150;
    public const float ViewHeight = 840;
    public const float ArrowWidth = 56;
    public const float StripSpacing = 8;

    /// <summary>The shown country (the selected one at set-up).</summary>
    public Country? country;

    public Text? nameText;
    public Button? beforeButton;
    public Button? nextToButton;
    public RectTransform? mapTransform;
    public RectTransform? topRectTransform;
    public BaseContainer? factoryContainer;
    public BaseContainer? factoryBgContainer;
    public BaseContainer? productContainer;
    public BaseContainer? recipeContainer;
    public BaseContainer? finalContainer;
    public ScrollRect? finalScrollRect;
    public ScrollRect? scrollRect;

    /// <summary>The country's built factories, running recipes and made products, gathered when the panel opens.</summary>
    public readonly ProductLineStatus status = new();

    public List<int> factoryIds => status.factoryIds;
    public List<int> recipeIds => status.recipeIds;
    public List<int> productIds => status.productIds;

    // the highlight cycle, in seconds
    public float timer;
    public float animateDuration = 5f;
    public Vector2 materialSection = new(0, 2);
    public Vector2 outputSection = new(2, 4);
    public Vector2 productSection = new(4, 6);

    /// <summary>The chain shown now; null before the first or for a country without chains.</summary>
    public FinalProduct? shownFinalProduct { get; private set; }

    private FactoryNodeBar? _finalFactoryBar;
    private Vector3 _mapScale = Vector3.One;

    protected override void GameSetup()
    {
        base.GameSetup();
        factoryContainer?.GameSetup();
        factoryBgContainer?.GameSetup();
        productContainer?.GameSetup();
        recipeContainer?.GameSetup();
        finalContainer?.GameSetup();
        country = Sample.ItemManager?.GetSelected<Country>();
        if (mapTransform != null)
            _mapScale = mapTransform.localScale;
        if (scrollRect is ZoomableScrollRect zoom)
            zoom.OnZoom.AddListener(OnZoom);
    }

    protected override void GameDestroy()
    {
        if (scrollRect is ZoomableScrollRect zoom)
            zoom.OnZoom.RemoveListener(OnZoom);
        base.GameDestroy();
    }

    // the zoom changes nothing else in the panel: the scale is kept for placing the map
    private void OnZoom(float scale)
    {
        if (mapTransform != null)
            _mapScale = mapTransform.localScale;
    }

    protected override void Start()
    {
        base.Start();
        beforeButton?.onClick.AddListener(MoveToBeforeFinalProduct);
        nextToButton?.onClick.AddListener(MoveToNextToFinalProduct);
        finalScrollRect?.onValueChanged.AddListener(_ => RefreshArrows());
    }

    /// <summary>Opens the dialog for the shown country.</summary>
    public override void Show() => Show(null);

    /// <summary>
    /// Opens the dialog; a given country replaces the shown one. The country's buildings are read and the first
    /// chain is shown.
    /// </summary>
    public void Show(Country? c)
    {
        if (c != null)
            country = c;
        country ??= Sample.ItemManager?.GetSelected<Country>();
        base.Show();
        InitBuildingStatus();
        ShowFinalProductLine(null);
    }

    /// <summary>Reads what the shown country has built and runs.</summary>
    public void InitBuildingStatus()
    {
        if (country != null)
            status.Gather(country);
    }

    private ProductLineManager? Lines => country?.productLineManager as ProductLineManager;

    /// <summary>Shows one chain (the first of the country's sorted list when none is given).</summary>
    public void ShowFinalProductLine(FinalProduct? finalProduct)
    {
        ProductLineManager? lines = Lines;
        IReadOnlyList<FinalProduct> list = lines?.SortFinalProducts ?? [];
        if (country == null || lines == null || list.Count == 0)
        {
            GameDebug.LogWarning("The current country has no production lines or final products configured");
            Empty();
            return;
        }
        FinalProduct shown = finalProduct ?? list[0];
        shownFinalProduct = shown;
        timer = 0;

        // the strip
        finalContainer?.ReSize(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (finalContainer?[i] is FinalProductBar bar)
                bar.Init(list[i], list[i].product == shown.product && list[i].star == shown.star, ShowFinalProductLine);
        }
        if (finalContainer != null)
            finalContainer.sizeDelta = new Vector2(list.Count * StripPitch, finalContainer.sizeDelta.Y);
        if (nameText != null)
            nameText.text = country.Name;

        // the factories and their grounds
        List<FactoryNode> factories = lines.GetFromProductFactoryNode(shown.star, shown.product.sid);
        factoryContainer?.ReSize(factories.Count);
        factoryBgContainer?.ReSize(factories.Count);
        _finalFactoryBar = null;
        for (int i = 0; i < factories.Count; i++)
        {
            if (factoryContainer?[i] is FactoryNodeBar bar)
            {
                bar.Init(factories[i], country);
                if (factories[i].isFinal)
                    _finalFactoryBar = bar;
            }
            if (factoryBgContainer?[i] is FactoryBgNodeBar bg)
                bg.Init(factories[i]);
        }

        // the products
        List<ProductNode> products = lines.GetFromProductProductNodes(shown.star, shown.product.sid);
        productContainer?.ReSize(products.Count);
        for (int i = 0; i < products.Count; i++)
        {
            if (productContainer?[i] is ProductNodeBar bar)
                bar.Init(products[i], country, productIds.Contains(products[i].productId));
        }

        // the links
        List<RecipeNode> links = lines.GetFromProductRecipeNodes(shown.star, shown.product.sid);
        recipeContainer?.ReSize(links.Count);
        for (int i = 0; i < links.Count; i++)
        {
            if (recipeContainer?[i] is RecipeNodeBar bar)
                bar.Init(links[i], links[i].recipeIds.Any(recipeIds.Contains));
        }

        SetMapSize();
        RefreshArrows();
        MoveToFinalFactory();
    }

    private void Empty()
    {
        shownFinalProduct = null;
        _finalFactoryBar = null;
        foreach (BaseContainer? c in new[] { factoryContainer, factoryBgContainer, productContainer, recipeContainer, finalContainer })
            c?.ReSize(0);
        if (nameText != null)
            nameText.text = country?.Name ?? string.Empty;
        RefreshArrows();
    }

    private static float StripPitch => FinalProductBar.Size.X + StripSpacing;

    private static Vector2 BarSize(BaseContainer? container, Vector2 fallback) =>
        container is { Count: > 0 } && container[0] is { } bar ? bar.sizeDelta : fallback;

    /// <summary>Sizes the map and its node layers to the shown chain (at least the view's height).</summary>
    public void SetMapSize()
    {
        if (mapTransform == null)
            return;
        IEnumerable<Vector2> positions = Enumerable.Range(0, factoryContainer?.Count ?? 0)
            .Select(i => factoryContainer![i] is FactoryNodeBar b && b.factoryNode != null ? b.factoryNode.position : Vector2.Zero);
        float minHeight = scrollRect?.viewRect.rect.Height ?? ViewHeight;
        (Vector2 map, Vector2 layers) = ProductLineLayout.MapSize(positions.ToList(),
            BarSize(factoryContainer, FactoryNodeBar.Size), BarSize(productContainer, ProductNodeBar.Size), minHeight);
        mapTransform.sizeDelta = map;
        foreach (BaseContainer? c in new[] { factoryBgContainer, recipeContainer, productContainer, factoryContainer })
        {
            if (c != null)
                c.sizeDelta = layers;
        }
        if (scrollRect is ZoomableScrollRect zoom)
        {
            zoom.mapSize = map;
            zoom.boxSize = new Vector2(zoom.viewRect.rect.Width, zoom.viewRect.rect.Height);
        }
    }

    /// <summary>Brings the final factory into view (the map stays where it is for a chain without one).</summary>
    private void MoveToFinalFactory()
    {
        if (_finalFactoryBar == null || mapTransform == null || scrollRect == null)
            return;
        RectTransform bar = _finalFactoryBar.Rect();
        Vector2 size = mapTransform.sizeDelta;
        // the bar's place in the map's own frame (the map is centred on its pivot, the layers hang from its top-left corner)
        Vector2 local = new Vector2(-size.X / 2, size.Y / 2) + bar.anchoredPosition;
        Vector2 view = new(scrollRect.viewRect.rect.Width, scrollRect.viewRect.rect.Height);
        Vector2 at = ProductLineLayout.Focus(local, bar.sizeDelta, _mapScale.X, view, size);
        mapTransform.localPosition = new Vector3(at, mapTransform.localPosition.Z);
    }

    // ---- the strip ----

    private float? StripStep()
    {
        if (finalScrollRect == null || finalContainer == null)
            return null;
        return ProductLineLayout.StripStep(finalContainer.Count, finalScrollRect.viewRect.rect.Width, StripPitch);
    }

    /// <summary>Greys the arrows that cannot move the strip.</summary>
    public void RefreshArrows()
    {
        (bool before, bool next) = ProductLineLayout.StripArrows(StripStep(), finalScrollRect?.horizontalNormalizedPosition ?? 0);
        SetArrow(beforeButton, before);
        SetArrow(nextToButton, next);
    }

    private static void SetArrow(Button? button, bool on)
    {
        if (button == null)
            return;
        button.interactable = on;
        if (button.targetGraphic != null)
            button.targetGraphic.material = on ? null : ResManager.GetGrayMaterial();
    }

    public void MoveToBeforeFinalProduct() => MoveStrip(-1);

    public void MoveToNextToFinalProduct() => MoveStrip(1);

    private void MoveStrip(int direction)
    {
        if (finalScrollRect == null || StripStep() is not { } step)
            return;
        float at = finalScrollRect.horizontalNormalizedPosition;
        if (direction < 0 ? at <= 0.01f : at >= 0.99f)
            return;
        Feedback.Sound(a => a.changeClip);
        finalScrollRect.horizontalNormalizedPosition = Math.Clamp(at + direction * step, 0f, 1f);
        RefreshArrows();
    }

    /// <summary>The shown bar of that factory; null when the chain has none.</summary>
    public FactoryNodeBar? GetFactoryNodeBar(int factoryId)
    {
        for (int i = 0; i < (factoryContainer?.Count ?? 0); i++)
        {
            if (factoryContainer![i] is FactoryNodeBar bar && bar.factoryNode?.factoryId == factoryId)
                return bar;
        }
        return null;
    }

    /// <summary>The shown bars of each layer, for the highlight and for tests.</summary>
    public IEnumerable<T> Shown<T>(BaseContainer? container) where T : DisplayObject
    {
        for (int i = 0; i < (container?.Count ?? 0); i++)
        {
            if (container![i] is T bar)
                yield return bar;
        }
    }

    // ---- the highlight ----

    protected override void Update()
    {
        if (!IsDisplaying || shownFinalProduct == null || animateDuration <= 0)
            return;
        timer = (timer + Time.deltaTime) % animateDuration;
        (bool inMaterial, float pm) = Section(materialSection);
        (bool inOutput, float po) = Section(outputSection);
        (bool inProduct, float pp) = Section(productSection);
        foreach (RecipeNodeBar link in Shown<RecipeNodeBar>(recipeContainer))
        {
            bool material = link.recipeNode?.type == ProductLineType.Material;
            link.SetHighlight(material ? inMaterial : inOutput, material ? pm : po);
        }
        foreach (ProductNodeBar product in Shown<ProductNodeBar>(productContainer))
            product.SetHighlight(inProduct, pp);
    }

    /// <summary>
    /// Whether the cycle's time lies in a section and how far through it (0 to 1); a section reaching past the
    /// cycle's end goes on from its start (the product section's last second is the cycle's first).
    /// </summary>
    public (bool In, float Phase) Section(Vector2 section) => HighlightSection(timer, animateDuration, section);

    public static (bool In, float Phase) HighlightSection(float time, float cycle, Vector2 section)
    {
        float length = section.Y - section.X;
        if (length <= 0 || cycle <= 0)
            return (false, 0);
        float t = time;
        if (t < section.X && section.Y > cycle)
            t += cycle;
        if (t < section.X || t >= section.Y)
            return (false, 0);
        return (true, (t - section.X) / length);
    }

    // ---- building ----

    /// <summary>
    /// Builds the dialog: the country's name, the strip between its two arrows, and the diagram's view holding the
    /// map with its four layers (grounds, links, products, factories), each with its row template.
    /// </summary>
    public static ProductLinePanel Build(GameObject? parent = null) =>
        DialogShell.Build<ProductLinePanel>("ProductLinePanel", parent, DialogOrder.ProductLine, new Vector2(CardWidth, CardHeight),
            "productline.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body(10);
            float width = CardWidth - 2 * DialogShell.Padding;

            RectTransform top = UiKit.Box(body.gameObject, "TopBar", new Vector2(width, TopBarHeight));
            panel.topRectTransform = top;
            panel.nameText = UiKit.Label(top.gameObject, "CountryName", string.Empty, UiKit.AmountSize, Palette.Text);

            // the strip of chains between its arrows
            RectTransform strip = UiKit.Box(body.gameObject, "Strip", new Vector2(width, StripHeight));
            panel.beforeButton = UiKit.SpriteButton(strip.gameObject, "BeforeButton", "<", "button_secondary", new Vector2(ArrowWidth, 100));
            panel.beforeButton.Rect().anchorMin = panel.beforeButton.Rect().anchorMax = new Vector2(0, 0.5f);
            panel.beforeButton.Rect().anchoredPosition = new Vector2(ArrowWidth / 2, 0);
            panel.nextToButton = UiKit.SpriteButton(strip.gameObject, "NextButton", ">", "button_secondary", new Vector2(ArrowWidth, 100));
            panel.nextToButton.Rect().anchorMin = panel.nextToButton.Rect().anchorMax = new Vector2(1, 0.5f);
            panel.nextToButton.Rect().anchoredPosition = new Vector2(-ArrowWidth / 2, 0);
            RectTransform stripView = UiKit.Box(strip.gameObject, "StripView", new Vector2(width - 2 * (ArrowWidth + 8), StripHeight));
            stripView.gameObject.AddComponent<RectMask2D>();
            Image stripHit = stripView.gameObject.AddComponent<Image>();
            stripHit.color = Color.White.WithAlpha(0f);
            ScrollRect stripScroll = stripView.gameObject.AddComponent<ScrollRect>();
            stripScroll.vertical = false;
            stripScroll.movementType = ScrollRect.MovementType.Clamped;
            stripScroll.inertia = false;
            stripScroll.viewport = stripView;
            RectTransform stripContent = UiObject.Create("Content", stripView.gameObject).Rect();
            stripContent.anchorMin = stripContent.anchorMax = new Vector2(0, 0.5f);
            stripContent.pivot = new Vector2(0, 0.5f);
            stripContent.sizeDelta = new Vector2(StripPitch, StripHeight);
            var row = stripContent.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = StripSpacing;
            row.padding = new RectOffset((int)(StripSpacing / 2), 0, 0, 0);
            row.childAlignment = TextAnchor.MiddleLeft;
            row.childControlWidth = row.childControlHeight = false;
            row.childForceExpandWidth = row.childForceExpandHeight = false;
            panel.finalContainer = stripContent.gameObject.AddComponent<BaseContainer>();
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(stripContent.gameObject, "productlines");
            FinalProductBar.Build(stripContent.gameObject, BaseContainer.NAME + "0");
            stripScroll.content = stripContent;
            panel.finalScrollRect = stripScroll;

            // the diagram's view: the map pans and zooms inside it
            RectTransform view = UiKit.Box(body.gameObject, "MapView", new Vector2(width, ViewHeight));
            Image viewBg = view.gameObject.AddComponent<Image>();
            viewBg.sprite = SpriteLibrary.Shared.Get("white");
            viewBg.color = Palette.Lighten(Palette.Fog, 0.6f);
            view.gameObject.AddComponent<RectMask2D>();
            ZoomableScrollRect zoom = view.gameObject.AddComponent<ZoomableScrollRect>();
            zoom.movementType = ScrollRect.MovementType.Clamped;
            zoom.inertia = false;
            zoom.scaleMin = 0.45f;
            zoom.scaleMax = 1.3f;
            zoom.viewport = view;
            RectTransform map = UiObject.Create("Map", view.gameObject).Rect();
            map.anchorMin = map.anchorMax = new Vector2(0.5f, 0.5f);
            map.pivot = new Vector2(0.5f, 0.5f);
            map.sizeDelta = new Vector2(width, ViewHeight);
            zoom.content = map;
            panel.mapTransform = map;
            panel.scrollRect = zoom;
            panel.factoryBgContainer = Layer<FactoryBgNodeBar>(map, "FactoryBgs", FactoryBgNodeBar.Build);
            panel.recipeContainer = Layer<RecipeNodeBar>(map, "Recipes", RecipeNodeBar.Build);
            panel.productContainer = Layer<ProductNodeBar>(map, "Products", ProductNodeBar.Build);
            panel.factoryContainer = Layer<FactoryNodeBar>(map, "Factories", FactoryNodeBar.Build);
        });

    private static BaseContainer Layer<T>(RectTransform map, string name, Func<GameObject, string, T> buildRow) where T : DisplayObject
    {
        RectTransform layer = NodeKit.Layer(map.gameObject, name);
        layer.sizeDelta = map.sizeDelta;
        BaseContainer container = layer.gameObject.AddComponent<BaseContainer>();
        buildRow(layer.gameObject, BaseContainer.NAME + "0");
        return container;
    }
}
