namespace Veltaro.Warehouse.Components;

/// <summary>
/// The warehouse: every product of the selected country with its stock, its net flow in the unit of the selected
/// time tab, whether it sells automatically and its balance; a product nobody makes but somebody uses pulses red.
/// A stock change redraws only that product's row.
/// </summary>
public sealed class WarehousePanel : GameDialog<WarehousePanel>
{
    [NotAuthored]
    public List<Product> products = new();
    public BaseContainer? productContainer;
    public TabGroup? tabGroup;
    public Sprite? redSprite;
    public Sprite? redligthSprite;

    public float deltaTime;
    public float color_a = 1;
    public bool isAmplify = true;

    /// <summary>The pulse's low alpha.</summary>
    public const float PulseLow = 0.2f;

    protected override void GameSetup()
    {
        base.GameSetup();
        tabGroup?.GameSetup();
        productContainer?.GameSetup();
        foreach (Tab t in tabGroup?.tabs ?? [])
            t.AddListener(OnTab);
        TakeProducts();
        RefreshOn<ProductCountChangedMessage>(m => RefreshRow(m.productId));
    }

    private void TakeProducts()
    {
        products.Clear();
        if (Sample.ItemManager?.GetSelected<Country>() is { } c)
            products.AddRange(c.Products);
    }

    /// <summary>The unit of the selected time tab (minutes when none is selected).</summary>
    public TimeType SelectedType => tabGroup?.GetPitchOnTab() is ShowTimeTab t ? t.type : TimeType.M;

    public override void Show()
    {
        if (products.Count == 0)
            TakeProducts();
        Refresh();
        base.Show();
    }

    protected override void Redraw() => Refresh();

    /// <summary>One row per product, each given its product and the selected unit.</summary>
    public void Refresh()
    {
        if (productContainer == null)
            return;
        productContainer.ReSize(products.Count);
        TimeType type = SelectedType;
        for (int i = 0; i < productContainer.Count; i++)
        {
            if (productContainer[i] is not ProductBar row)
                continue;
            row.redSprite = redSprite;
            row.InitData(products[i], type);
            row.Refresh();
        }
    }

    /// <summary>The row of that product, or null.</summary>
    public ProductBar? Row(int productId)
    {
        if (productContainer == null)
            return null;
        for (int i = 0; i < productContainer.Count; i++)
        {
            if (productContainer[i] is ProductBar row && row.product?.sid == productId)
                return row;
        }
        return null;
    }

    private void RefreshRow(int productId) => Row(productId)?.Refresh();

    private void OnTab()
    {
        Feedback.Ordinary();
        Refresh();
    }

    protected override void Update()
    {
        if (!IsDisplaying || productContainer == null || productContainer.Count == 0)
            return;
        deltaTime += Time.deltaTime;
        float k = Math.Min(1, deltaTime);
        color_a += ((isAmplify ? 1 : PulseLow) - color_a) * k;
        if (isAmplify ? color_a >= 0.999f : color_a <= PulseLow + 0.001f)
        {
            color_a = isAmplify ? 1 : PulseLow;
            isAmplify = !isAmplify;
            deltaTime = 0;
        }
        for (int i = 0; i < productContainer.Count; i++)
            (productContainer[i] as ProductBar)?.Pulse(redligthSprite, color_a);
    }

    public const float CardWidth = 660;
    public const float CardHeight = 1060;

    /// <summary>The dialog: the header, the four time tabs and a scrolling list of product rows.</summary>
    public static WarehousePanel Build(GameObject? parent = null) =>
        DialogShell.Build<WarehousePanel>("WarehousePanel", parent, DialogOrder.Country, new Vector2(CardWidth, CardHeight), "warehouse.Title", (shell, panel) =>
        {
            RectTransform card = shell.Card;
            Sprite plain = SpriteLibrary.Shared.Get("card");
            panel.redSprite = plain;
            panel.redligthSprite = plain;

            RectTransform tabs = UiKit.Box(card.gameObject, "Tabs", new Vector2(CardWidth - 48, ShowTimeTab.Height),
                new Vector2(0, -UiKit.HeaderHeight - 16 - ShowTimeTab.Height / 2), new Vector2(0.5f, 1));
            Layouts.Row(tabs.gameObject, 12, TextAnchor.MiddleCenter);
            TabGroup group = tabs.gameObject.AddComponent<TabGroup>();
            panel.tabGroup = group;
            ShowTimeTab.Build(tabs.gameObject, TimeType.S, "warehouse.TabSecond", group);
            ShowTimeTab.Build(tabs.gameObject, TimeType.M, "warehouse.TabMinute", group).isPitchOn = true;
            ShowTimeTab.Build(tabs.gameObject, TimeType.H, "warehouse.TabHour", group);
            ShowTimeTab.Build(tabs.gameObject, TimeType.D, "warehouse.TabDay", group);

            RectTransform view = UiKit.Stretched(card.gameObject, "Scroll");
            view.offsetMin = new Vector2(16, 16);
            view.offsetMax = new Vector2(-16, -UiKit.HeaderHeight - 32 - ShowTimeTab.Height);
            (_, RectTransform content) = UiKit.ScrollColumn(view, 10, new RectOffset(4, 4, 4, 8));
            panel.productContainer = content.gameObject.AddComponent<BaseContainer>();
            // the guide finds the rows as "dynamic_index_warehouse_" + index
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(content.gameObject, "warehouse");
            ProductBar.Build(content.gameObject, BaseContainer.NAME + "0", plain, plain);
        });
}
