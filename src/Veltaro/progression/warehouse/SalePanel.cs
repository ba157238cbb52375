/*
 * Quotes and carries out the sale of one product at a time. Show takes the product, puts its share
 * and keep time into the sliders and draws. After that, a move of the share slider, a stock change
 * of that product or a redraw leads to Refresh, which asks the country for a quote and writes it
 * to the texts and the sell button. Selling and automatic sale go through the selected country,
 * looked up anew at each use, and do nothing while there is no product or country.
 */
namespace Veltaro.Warehouse.Components;

/// <summary>
/// The sale of one product: a share of the stock sold by hand at the boosted price, and the product's automatic
/// sale with the minutes of consumption it keeps in stock. The chosen shares are kept for the session only.
/// </summary>
public sealed class SalePanel : GameDialog<SalePanel>
{
    /// <summary>The share that means the whole stock.</summary>
    public const float ALL_SCALE = Country.AllShare;

    public const int CONVERT_INT = 1000;

    /// <summary>The keep-time slider's range, in minutes.</summary>
    public const int MinKeepMinutes = 1;
    public const int MaxKeepMinutes = 60;

    public Product? product;
    /// <summary>
    /// The units in the latest quote, kept for display. A sale does not read it: OnCilckSelling
    /// passes the share, and the country works out the amount again.
    /// </summary>
    public BigInteger saleCount = new();
    /// <summary>
    /// Keyed by product sid. Show adds the first entry and OnShareChanged overwrites it, so each
    /// product reopens at its own share.
    /// </summary>
    [NotAuthored]
    public Dictionary<int, float> saleScale = new();
    public Slider? selectSaleSlider;
    public Slider? selectKeepTimeSlider;
    public GameObject? autoSaleIcon;
    public Text? itemNameText;
    public Image? iconImage;
    /// <summary>
    /// Filled by MoneyLine, once for the price and once for the earning; Refresh gives them the
    /// same currency icon.
    /// </summary>
    public List<Image> MoneyImages = new();
    public Text? itemPriceText;
    public Text? autoSaleText;
    public Text? saleProductText;
    public Text? earningMoneyText;
    public Button? autoSaleButton;
    public Button? selingButton;

    private Country? Country => Sample.ItemManager?.GetSelected<Country>();

    protected override void GameSetup()
    {
        base.GameSetup();
        // Stock messages about other products are ignored, as are those that come before the first
        // Show, when product is still null.
        RefreshOn<ProductCountChangedMessage>(m =>
        {
            if (product != null && m.productId == product.sid)
                Refresh();
        });
    }

    protected override void Start()
    {
        base.Start();
        selectSaleSlider?.onValueChanged.AddListener(OnShareChanged);
        selectKeepTimeSlider?.onValueChanged.AddListener(OnKeepTimeChanged);
        autoSaleButton?.onClick.AddListener(OnCilckSetAutoSale);
        selingButton?.onClick.AddListener(OnCilckSelling);
    }

    public void Show(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Must be set before the sliders move: their handlers work on this field, so the new
        // product's share would otherwise be stored under the previous product's sid.
        this.product = product;
        // A product shown for the first time starts at the configured share, held between 0 and
        // the whole stock; without a loaded configuration the default one supplies it.
        if (!saleScale.ContainsKey(product.sid))
            saleScale[product.sid] = Math.Clamp((Game.cfg ?? new GameConfiguration()).saleScale, 0, ALL_SCALE);
        if (selectSaleSlider != null)
            selectSaleSlider.value = saleScale[product.sid];
        if (selectKeepTimeSlider != null)
        {
            // Brings the stored minutes into the slider's range: 0 shows as 1, and 90 as 60.
            selectKeepTimeSlider.value = Math.Clamp(product.keepMinutes, MinKeepMinutes, MaxKeepMinutes);
            // Called directly so that the text is written even if the assignment raises no change
            // event, as when two products shown in turn both keep 5 minutes.
            OnKeepTimeChanged(selectKeepTimeSlider.value);
        }
        // Has to follow OnKeepTimeChanged, which leaves the mark alone while automatic sale is
        // off; this line is what clears a mark left by the previous product.
        autoSaleIcon?.SetActive(product.AutomaticSelling);
        Refresh();
        Show();
    }

    /// <summary>The share chosen for the shown product.</summary>
    public float Share => product != null && saleScale.TryGetValue(product.sid, out float s) ? s : 0;

    protected override void Redraw() => Refresh();

    public void Refresh()
    {
        Product? p = product;
        if (p == null)
            return;
        // what a press sells and pays now: the share of the stock less the units held for orders
        SaleOutcome? quote = Country?.QuoteSellShare(p, Share);
        // Without a selected country there is no quote: the count and the earning show zero and
        // the sell button greys.
        saleCount = quote?.Sold ?? new BigInteger();
        if (itemNameText != null)
            itemNameText.text = p.Name;
        // Falls back to the general money picture when the product has no price currency or that
        // currency has no icon.
        Sprite? moneyIcon = p.PriceMoney?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        foreach (Image img in MoneyImages)
            img.sprite = moneyIcon;
        if (iconImage != null)
            iconImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        // For the price line alone; the earning is taken from the quote, not multiplied out here.
        BigInteger price = p.GetBuffsPrice();
        if (itemPriceText != null)
            itemPriceText.text = NumExtensions.Symbolize(price, 2);
        if (saleProductText != null)
            saleProductText.text = Feedback.Format("sell.SaleCount", NumExtensions.Symbolize(saleCount, 2));
        if (earningMoneyText != null)
            earningMoneyText.text = NumExtensions.Symbolize(quote?.Earned ?? new BigInteger(), 2);
        // The pattern also matches a null quote, so the button keeps its colour just when a sale
        // would go through now.
        Utils.SetGray(selingButton, quote is not { Done: true });
    }

    private void OnShareChanged(float value)
    {
        if (product == null)
            return;
        // Stored before Refresh, which reads it back through Share to ask for the quote.
        saleScale[product.sid] = value;
        Refresh();
    }

    /// <summary>
    /// While automatic sale is on, the mark shows only at the saved minutes. With 5 saved, dragging
    /// to 8 hides it and returning to 5 shows it again, which tells the player whether a press will
    /// switch the sale off or save new minutes.
    /// </summary>
    private void OnKeepTimeChanged(float value)
    {
        int v = (int)value;
        if (autoSaleText != null)
            autoSaleText.text = Feedback.Format("sell.KeepTime", v);
        if (product is { AutomaticSelling: true })
            autoSaleIcon?.SetActive(v == product.keepMinutes);
    }

    /// <summary>Turns automatic sale off when it is on with the chosen minutes, else on with them.</summary>
    public void OnCilckSetAutoSale()
    {
        Product? p = product;
        Country? c = Country;
        if (p == null || c == null)
            return;
        int k = (int)(selectKeepTimeSlider?.value ?? p.keepMinutes);
        // With automatic sale on at 5 minutes, a press at 5 turns it off, and a press at 8 leaves
        // it on and saves 8. When it is off, a press turns it on. Without a slider k equals the
        // saved minutes, so the press is a plain toggle.
        bool on = !(p.AutomaticSelling && p.keepMinutes == k);
        c.SetAutomaticSale(p, on, k);
        autoSaleIcon?.SetActive(on);
        // The warehouse rows carry their own automatic-sale mark, which would otherwise stay as it
        // was.
        WarehousePanel.Instance?.Refresh();
        Feedback.Confirm(Feedback.Text("tips.SetSuccess"), a => a.ordinaryClip);
    }

    /// <summary>Sells the chosen share: the model takes it of the stock as it is now, never of the units held for orders.</summary>
    public void OnCilckSelling()
    {
        Product? p = product;
        Country? c = Country;
        if (p == null || c == null)
            return;
        // The stock may have moved since the last quote, so the messages below use this outcome
        // and not saleCount.
        SaleOutcome outcome = c.SellShare(p, Share);
        if (!outcome.Done)
        {
            // A refusal because of held units names the current stock, so the player sees that it
            // is not empty; other refusals read as not enough stock.
            Feedback.Refuse(outcome.Refusal == ActionRefusal.Reserved
                ? Feedback.Format("sell.AllHeld", NumExtensions.Symbolize(p.Count, 2))
                : Feedback.Text("warehouse.NotEnough"));
            Refresh();
            return;
        }
        if (selingButton != null)
            FlyingTarget.SetPosition(selingButton.transform.position);
        FlyingTarget.Show(FlyingTargetType.MoneyValue, 7, outcome.Money?.GetIcon());
        Refresh();
        Feedback.Confirm(Feedback.Format("warehouse.SaleInfo", NumExtensions.Symbolize(outcome.Sold, 2), p.Name,
            NumExtensions.Symbolize(outcome.Earned, 2), outcome.Money?.Name ?? string.Empty), a => a.saleSuccessClip);
    }

    public const float CardWidth = 600;
    public const float CardHeight = 1000;

    /// <summary>
    /// The dialog: the product's icon, name and boosted price; the share slider with the count and the earning and
    /// the sell button; the keep-time slider with the automatic-sale button and its mark.
    /// </summary>
    public static SalePanel Build(GameObject? parent = null) =>
        DialogShell.Build<SalePanel>("SalePanel", parent, DialogOrder.Sale, new Vector2(CardWidth, CardHeight), "sell.Title", (shell, panel) =>
        {
            GameObject body = shell.Body(spacing: 10).gameObject;
            shell.Gap(8);
            RectTransform picture = UiKit.Box(body, "Picture", new Vector2(130, 130));
            PictureKit.Mark(picture.gameObject, "circle", Color.Hex("#F1F4F7"));
            RectTransform iconBox = UiKit.Box(picture.gameObject, "Icon", new Vector2(104, 104));
            panel.iconImage = PictureKit.Icon(iconBox.gameObject);
            panel.itemNameText = HudKit.Text(body, "Name", UiKit.AmountSize, Palette.Text, new Vector2(520, 44), Vector2.Zero, TextAnchor.MiddleCenter);
            panel.itemPriceText = MoneyLine(body, "Price", panel, UiKit.BodySize);

            shell.Gap(10);
            // Starts at 0.01, so the player cannot drag to an empty share.
            panel.selectSaleSlider = ChoiceSlider(body, "ShareSlider", 0.01f, ALL_SCALE, wholeNumbers: false);
            panel.saleProductText = HudKit.Text(body, "SaleCount", UiKit.BodySize, Palette.Text, new Vector2(520, 36), Vector2.Zero, TextAnchor.MiddleCenter);
            panel.earningMoneyText = MoneyLine(body, "Earning", panel, UiKit.AmountSize);
            panel.selingButton = UiKit.PrimaryButton(body, "SellButton", Feedback.Text("sell.Sell"), new Vector2(300, 88));
            UiKit.Localise(panel.selingButton, "sell.Sell");

            shell.Gap(18);
            RectTransform rule = UiKit.Box(body, "Rule", new Vector2(520, 2));
            Image r = rule.gameObject.AddComponent<Image>();
            r.color = Color.Hex("#E3E8EC");
            r.raycastTarget = false;
            Text autoTitle = HudKit.Text(body, "AutoSaleTitle", UiKit.BodySize, Palette.TextSecondary, new Vector2(520, 36), Vector2.Zero, TextAnchor.MiddleCenter);
            autoTitle.text = Feedback.Text("sell.AutoSaleInfo");
            UiKit.Localise(autoTitle, "sell.AutoSaleInfo");
            // Whole steps, because the handlers cast the value to int and compare it with
            // keepMinutes for equality.
            panel.selectKeepTimeSlider = ChoiceSlider(body, "KeepTimeSlider", MinKeepMinutes, MaxKeepMinutes, wholeNumbers: true);
            panel.autoSaleText = HudKit.Text(body, "KeepTime", UiKit.BodySize, Palette.Text, new Vector2(520, 36), Vector2.Zero, TextAnchor.MiddleCenter);
            // room for the "A" badge that rises over the button's corner, under a long line ("5 min de consommation")
            shell.Gap(16);
            panel.autoSaleButton = UiKit.SecondaryButton(body, "AutoSaleButton", Feedback.Text("sell.AutoSale"), new Vector2(300, 88));
            UiKit.Localise(panel.autoSaleButton, "sell.AutoSale");
            RectTransform mark = UiKit.Box(panel.autoSaleButton.gameObject, "AutoSaleIcon", new Vector2(40, 40), new Vector2(-8, 8), Vector2.One);
            PictureKit.Mark(mark.gameObject, "circle", Palette.Success);
            Text on = UiKit.Label(mark.gameObject, "On", "A", UiKit.CaptionSize, UiKit.TextOnDark);
            on.raycastTarget = false;
            panel.autoSaleIcon = mark.gameObject;
        });

    /// <summary>A centred line: the price currency's icon, then an amount.</summary>
    private static Text MoneyLine(GameObject body, string name, SalePanel panel, int size)
    {
        RectTransform line = UiKit.Box(body, name, new Vector2(520, 48));
        // The icon spans -90 to -50 and the amount starts at 74 - 120 = -46, which leaves a gap of
        // 4; changing one width means moving the other.
        RectTransform iconBox = UiKit.Box(line.gameObject, "MoneyIcon", new Vector2(40, 40), new Vector2(-70, 0));
        Image icon = PictureKit.Icon(iconBox.gameObject);
        panel.MoneyImages.Add(icon);
        return HudKit.Text(line.gameObject, "Amount", size, Palette.Text, new Vector2(240, 44), new Vector2(74, 0), TextAnchor.MiddleLeft);
    }

    /// <summary>A slider the player drags over a range.</summary>
    private static Slider ChoiceSlider(GameObject body, string name, float min, float max, bool wholeNumbers)
    {
        Slider s = ValueSlider.Build(body, name, 460);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        return s;
    }
}
