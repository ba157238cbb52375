/*
 * Lets the player pick a factory and see the plots running it and the products its recipes take
 * and make. Build assembles the dialog with hidden templates, and TakeCountry copies one button
 * per factory of the selected country. A click reaches Select through FactoryButton, while opening
 * goes through Show; both end in ShowFactory, which marks the button, refreshes the BuildingGrid
 * and fills the two product rows. The country, the button dictionary and the selected id belong
 * together and are replaced together in TakeCountry, which must run before anything can be listed.
 */
namespace Veltaro.BuildingManager;

/// <summary>
/// The overview of the selected country's buildings: a button per factory; the chosen factory lists every built
/// plot of the unlocked areas that runs it, with the building's state, and the products its recipes consume and
/// make. It shows only: no prices, actions or effects. Entries and product rows are reused between factories.
/// </summary>
public sealed class BuildingManagerPanel : GameDialog<BuildingManagerPanel>
{
    public GameObject? consumeParent;
    public GameObject? productParent;
    public ProductInfo? productTemplate;
    public FactoryButton? buttonTemplate;
    public GameObject? buttonsParent;
    /// <summary>
    /// Keyed by the factory's sid, the same id that Select and ShowFactory receive.
    /// </summary>
    public Dictionary<int, FactoryButton> factories = new();
    public BuildingGrid? buildingGrid;
    /// <summary>
    /// The country the present buttons were made for; it can lag behind the player's selection
    /// until TakeCountry runs again.
    /// </summary>
    public Country? country;
    /// <summary>
    /// Zero means no factory has been picked yet; TakeCountry relies on that to recognise the first
    /// one.
    /// </summary>
    public int selectedFactoryId;

    protected override void GameSetup()
    {
        base.GameSetup();
        // Build has already set the grid on a panel it made; the search serves a panel without
        // one, and includes inactive children because the dialog may be hidden at this point.
        buildingGrid ??= gameObject.GetComponentInChildren<BuildingGrid>(includeInactive: true);
    }

    protected override void Start() => TakeCountry();

    /// <summary>The selected country's factory buttons, made again when the selected country changed.</summary>
    private void TakeCountry()
    {
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        // The country is recorded only past this check, so a call made too early, with no country
        // selected or a part missing, leaves everything as it was and a later call can still
        // succeed. The same country returns here too, which keeps its buttons and the player's
        // choice.
        if (buildingGrid == null || buttonTemplate == null || buttonsParent == null || selected == null || ReferenceEquals(selected, country))
            return;
        country = selected;
        selectedFactoryId = 0;
        foreach (FactoryButton old in factories.Values)
            EngineCore.Destroy(old.gameObject);
        factories.Clear();
        foreach (Factory factory in selected.Factories)
        {
            // The first factory in the country's order becomes the default: with sids 7 and 9, the
            // first pass stores 7 and the second leaves it alone.
            if (selectedFactoryId == 0)
                selectedFactoryId = factory.sid;
            GameObject copy = EngineCore.Instantiate(buttonTemplate.gameObject, buttonsParent);
            copy.name = "Factory" + factory.sid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The template is inactive, so its copy has to be switched on.
            copy.SetActive(true);
            FactoryButton button = copy.GetComponent<FactoryButton>()!;
            factories[factory.sid] = button;
            button.Init(factory);
        }
    }

    public override void Show()
    {
        // The selected country may have changed since Start or the last opening, so it is checked
        // again before anything is listed.
        TakeCountry();
        // Without factories the dialog does not open at all, since base.Show is not reached.
        if (buildingGrid == null || buttonTemplate == null || buttonsParent == null || factories.Count == 0)
            return;
        // the selected factory is listed afresh at every opening, the first one included
        ShowFactory(selectedFactoryId);
        base.Show();
    }

    /// <summary>Lists that factory's buildings and products; nothing for the factory already listed.</summary>
    public void Select(int factoryId)
    {
        // FactoryButton.Select marks its button after this call, so a click on the current factory
        // keeps its mark even though nothing is listed again.
        if (factoryId == selectedFactoryId)
            return;
        if (factories.TryGetValue(selectedFactoryId, out FactoryButton? previous))
            previous.Unselect();
        // Stored so that the next Show reopens on this factory.
        selectedFactoryId = factoryId;
        ShowFactory(factoryId);
    }

    private void ShowFactory(int factoryId)
    {
        // Each button is set from the comparison, not just the one chosen, so a mark left from an
        // earlier choice is cleared at every opening.
        foreach ((int sid, FactoryButton button) in factories)
        {
            if (button.selectable != null)
                button.selectable.Selected = sid == factoryId;
        }
        if (country != null)
            buildingGrid?.Refresh(country, factoryId);
        ShowFactoryInfo(factoryId);
    }

    /// <summary>The distinct inputs and outputs of the factory's recipes, in order of first appearance.</summary>
    public static (List<Product> Inputs, List<Product> Outputs) ProductsOf(Factory factory)
    {
        // Lists keep the order of the levels. If level 1 turns A into B and level 2 turns A and C
        // into B, the inputs are A, C and the outputs B.
        var inputs = new List<Product>();
        var outputs = new List<Product>();
        foreach (FactoryLevelRecipe level in factory.levelRecipes)
        {
            // A level without a recipe adds nothing.
            if (level.Recipe is not { } recipe)
                continue;
            Collect(recipe.Inputs, inputs);
            Collect(recipe.Outputs, outputs);
        }
        return (inputs, outputs);
    }

    private static void Collect(IReadOnlyList<ProductAmount> amounts, List<Product> into)
    {
        foreach (ProductAmount a in amounts)
        {
            // An id that gives no product is skipped, and a product already collected keeps its
            // first place; the amounts are dropped because only the products are shown.
            if (Sample.ItemManager?.Get<Product>(a.productId) is { } p && !into.Contains(p))
                into.Add(p);
        }
    }

    private void ShowFactoryInfo(int factoryId)
    {
        // An unknown factory gives two empty lists, so Fill hides the old rows instead of leaving
        // another factory's products on display.
        Factory? factory = Sample.ItemManager?.Get<Factory>(factoryId);
        (List<Product> inputs, List<Product> outputs) = factory != null ? ProductsOf(factory) : ([], []);
        Fill(consumeParent, inputs);
        Fill(productParent, outputs);
    }

    /// <summary>One product row per product under the parent, reusing the rows there and hiding the rest.</summary>
    private void Fill(GameObject? parent, List<Product> products)
    {
        if (parent == null || productTemplate == null)
            return;
        // Children without a ProductInfo, such as the "None" note, drop out here, so the index
        // counts product rows only. Hidden rows stay in the list and are reused.
        var rows = parent.Children.Select(c => c.GetComponent<ProductInfo>()).OfType<ProductInfo>().ToList();
        for (int i = 0; i < products.Count; i++)
        {
            ProductInfo row;
            if (i < rows.Count)
                row = rows[i];
            else
            {
                GameObject copy = EngineCore.Instantiate(productTemplate.gameObject, parent);
                copy.name = "Product" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                row = copy.GetComponent<ProductInfo>()!;
                rows.Add(row);
            }
            row.gameObject.SetActive(true);
            row.Init(products[i]);
        }
        // With three rows and two products, rows 0 and 1 are filled again and row 2 is hidden,
        // still holding its old product; Listed therefore checks for active rows.
        for (int i = products.Count; i < rows.Count; i++)
            rows[i].gameObject.SetActive(false);
        // The name must match the note made in ProductRow; without a match the note is left out.
        if (parent.Find("None") is { } none)
            none.SetActive(products.Count == 0);
    }

    /// <summary>The products shown under a parent, in order.</summary>
    public static List<Product> Listed(GameObject? parent) =>
        parent?.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<ProductInfo>()?.product).OfType<Product>().ToList() ?? [];

    public const float CardWidth = 660;
    public const float CardHeight = 1060;
    /// <summary>
    /// The width left between the card's side paddings, shared by the sections of the body.
    /// </summary>
    private const float Inner = CardWidth - 2 * DialogShell.Padding;

    /// <summary>The dialog: the factory buttons, the list of buildings, and the consumed and made products.</summary>
    public static BuildingManagerPanel Build(GameObject? parent = null)
    {
        BuildingManagerPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("BuildingManagerPanel", parent, DialogOrder.News, new Vector2(CardWidth, CardHeight), "overview.Title", out panel);
            RectTransform body = shell.Body(10);

            // Two rows of buttons fit: 60 + 12 + 60 = 132 of the 136 in height. Three columns need
            // 3 × 196 + 2 × 12 = 612 in width.
            RectTransform buttons = UiKit.Box(body.gameObject, "Factories", new Vector2(Inner, 136));
            var grid = buttons.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = new Vector2(196, 60);
            grid.spacing = new Vector2(12, 12);
            grid.childAlignment = TextAnchor.UpperCenter;
            panel.buttonsParent = buttons.gameObject;
            // Kept under the dialog's root, outside the grid, so the template is not among the
            // factory buttons.
            panel.buttonTemplate = BuildFactoryButton(shell.Root);

            Caption(body, "BuildingsCaption", "overview.Buildings");
            RectTransform view = UiKit.Box(body.gameObject, "Buildings", new Vector2(Inner, 430));
            Image back = view.gameObject.AddComponent<Image>();
            back.color = Palette.Darken(Palette.Card, 0.04f);
            (_, RectTransform content) = UiKit.ScrollColumn(view, 8, new RectOffset(8, 8, 8, 8));
            BuildingGrid list = content.gameObject.AddComponent<BuildingGrid>();
            // This template does sit inside its list: BuildingGrid places its entries from sibling
            // index 1 on, leaving index 0 to it.
            list.itemTemplate = BuildItem(content.gameObject);
            panel.buildingGrid = list;

            Caption(body, "ConsumeCaption", "overview.Consumes");
            panel.consumeParent = ProductRow(body, "Consumes");
            Caption(body, "ProduceCaption", "overview.Produces");
            panel.productParent = ProductRow(body, "Produces");
            // It must stay out of both product rows, because Fill would take it for a row to
            // reuse.
            panel.productTemplate = BuildProduct(shell.Root);
        }
        return panel;
    }

    private static void Caption(RectTransform body, string name, string key)
    {
        RectTransform box = UiKit.Box(body.gameObject, name, new Vector2(Inner, 34));
        UiKit.Label(box.gameObject, "Text", Feedback.Text(key), UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft, key);
    }

    private static GameObject ProductRow(RectTransform body, string name)
    {
        RectTransform row = UiKit.Box(body.gameObject, name, new Vector2(Inner, 84));
        var grid = row.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(196, 84);
        grid.spacing = new Vector2(12, 0);
        grid.childAlignment = TextAnchor.MiddleLeft;
        // shown when the factory takes or makes nothing
        RectTransform none = UiKit.Box(row.gameObject, "None", new Vector2(Inner, 84));
        // Outside the grid's layout the note takes no product cell and keeps its full width
        // instead of the 196 of a cell.
        none.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        UiKit.Label(none.gameObject, "Text", Feedback.Text("overview.None"), UiKit.BodySize, Palette.TextSecondary, TextAnchor.MiddleLeft, "overview.None");
        none.gameObject.SetActive(false);
        return row.gameObject;
    }

    private static FactoryButton BuildFactoryButton(GameObject root)
    {
        RectTransform rt = UiKit.Box(root, "FactoryTemplate", new Vector2(196, 60));
        Image face = rt.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("card");
        face.type = ImageType.Sliced;
        face.color = Palette.Darken(Palette.Card, 0.06f);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        Text label = UiKit.Label(rt.gameObject, "Label", string.Empty, UiKit.CaptionSize, Palette.Text);
        // Longer factory names shrink by up to 6 below the caption size to fit the fixed button.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = UiKit.CaptionSize - 6;
        label.resizeTextMaxSize = UiKit.CaptionSize;
        FactoryButton fb = rt.gameObject.AddComponent<FactoryButton>();
        fb.textName = label;
        fb.selectable = rt.gameObject.AddComponent<SelectableButton>();
        fb.selectable.selectedBackground = Palette.Primary;
        fb.selectable.selectedFrontend = Color.White;
        // Only the copies are shown; TakeCountry activates each one as it makes it.
        b.gameObject.SetActive(false);
        return fb;
    }

    private static BuildingItem BuildItem(GameObject parent)
    {
        // The 16 taken off matches the list's left and right padding of 8 each.
        RectTransform rt = UiKit.Box(parent, "ItemTemplate", new Vector2(Inner - 16, 56));
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 56;
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("card");
        img.type = ImageType.Sliced;
        BuildingItem item = rt.gameObject.AddComponent<BuildingItem>();
        item.textName = UiKit.Label(rt.gameObject, "Name", string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        item.textName.rectTransform.offsetMin = new Vector2(20, 0);
        rt.gameObject.SetActive(false);
        return item;
    }

    private static ProductInfo BuildProduct(GameObject root)
    {
        RectTransform rt = UiKit.Box(root, "ProductTemplate", new Vector2(196, 84));
        ProductInfo info = rt.gameObject.AddComponent<ProductInfo>();
        // Around the cell's centre the icon reaches from 16 below to 40 above, and the name starts
        // at 17 below, so moving or enlarging either one makes them overlap.
        RectTransform iconBox = UiKit.Box(rt.gameObject, "Icon", new Vector2(56, 56), new Vector2(0, 12));
        info.icon = iconBox.gameObject.AddComponent<Image>();
        info.icon.preserveAspect = true;
        info.icon.raycastTarget = false;
        RectTransform nameBox = UiKit.Box(rt.gameObject, "Name", new Vector2(196, 26), new Vector2(0, -30));
        info.textName = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.CaptionSize - 2);
        rt.gameObject.SetActive(false);
        return info;
    }
}
