namespace Veltaro.Warehouse.Components;

/// <summary>
/// One product of the warehouse: icon, name, stock, net flow in the chosen unit (green, red while it falls), whether
/// it sells automatically, and the balance of what the country makes against what it uses. A tap opens the sale.
/// </summary>
public sealed class ProductBar : DisplayObject
{
    public Sprite? redSprite;
    public Sprite? greenSprite;
    public Product? product;
    public TimeType type = TimeType.M;
    public Image? iconImage;
    public GameObject? autoSaleObject;
    public Text? nameText;
    public Text? countText;
    public Text? timeOutText;
    public Slider? enoughSlider;
    public Slider? notEnoughSlider;
    public Image? notEnoughImage;
    public Button? openSalePanelButton;

    /// <summary>Never shown; kept for the row's layout.</summary>
    public GameObject? cannotUseObject;

    public static readonly Color FlowUp = Palette.Success;
    public static readonly Color FlowDown = Palette.Refusal;

    public void InitData(Product product, TimeType type)
    {
        this.product = product;
        this.type = type;
    }

    protected override void Start() => openSalePanelButton?.onClick.AddListener(OpenSale);

    protected override void OnDestroy() => openSalePanelButton?.onClick.RemoveListener(OpenSale);

    /// <summary>Nobody makes the product but somebody uses it: its shortage marker pulses.</summary>
    public bool IsStarved => product != null && product.ProducePerMinute.Sign <= 0 && product.ConsumePerMinute.Sign > 0;

    public void Refresh()
    {
        Product? p = product;
        if (p == null)
            return;
        bool locked = !p.IsUnlocked;
        if (nameText != null)
            nameText.text = locked ? Feedback.Text("lbl.CannotUnlock") : p.Name;
        // the row greys first, then the icon takes the silhouette look of a product not yet discovered
        Utils.SetGray(openSalePanelButton, locked);
        if (iconImage != null)
        {
            Sprite? icon = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            if (iconImage.sprite != icon)
                iconImage.sprite = icon;
            iconImage.material = locked ? ResManager.GetShadowMaterial() : null;
        }
        cannotUseObject?.SetActive(false);
        if (countText != null)
            countText.text = NumExtensions.Symbolize(p.Count, 2);

        BigInteger f = p.ProducePerMinute - p.ConsumePerMinute;
        if (timeOutText != null)
        {
            string value = FlowMath.FlowValue(f, type, out bool negative);
            timeOutText.text = Feedback.Format(FlowMath.UnitKey(type), value);
            timeOutText.color = negative ? FlowDown : FlowUp;
        }
        autoSaleObject?.SetActive(p.AutomaticSelling);

        float b = FlowMath.Balance(p.ProducePerMinute / 60, p.ConsumePerMinute / 60);
        if (enoughSlider != null)
        {
            enoughSlider.value = Math.Max(0, b);
            enoughSlider.gameObject.SetActive(b >= 0);
        }
        if (notEnoughSlider != null)
        {
            notEnoughSlider.value = Math.Max(0, -b);
            notEnoughSlider.gameObject.SetActive(b < 0);
        }
    }

    /// <summary>The shortage marker: pulsing for a product nobody makes, plain otherwise.</summary>
    public void Pulse(Sprite? pulseSprite, float alpha)
    {
        if (notEnoughImage != null)
            ShortageMark.Show(notEnoughImage, IsStarved, pulseSprite, redSprite, alpha);
    }

    /// <summary>An open product opens the sale; a locked one says it cannot be had yet.</summary>
    public void OpenSale()
    {
        if (product == null)
            return;
        if (!product.IsUnlocked)
        {
            Feedback.Say(Feedback.Text("WareHouse.CannotUnlock"));
            return;
        }
        SalePanel.Instance?.Show(product);
    }

    public const float RowHeight = 104;
    public const float RowWidth = 600;

    /// <summary>The row: a white card pressable as a whole.</summary>
    public static ProductBar Build(GameObject parent, string name, Sprite red, Sprite green)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(RowWidth, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        ProductBar bar = rt.gameObject.AddComponent<ProductBar>();
        bar.redSprite = red;
        bar.greenSprite = green;
        Button button = PictureKit.CardButton(rt.gameObject);
        bar.openSalePanelButton = button;

        RectTransform iconBox = UiKit.Box(rt.gameObject, "Icon", new Vector2(76, 76), new Vector2(16 + 38, 0), new Vector2(0, 0.5f));
        Image icon = PictureKit.Icon(iconBox.gameObject);
        bar.iconImage = icon;
        RectTransform auto = UiKit.Box(iconBox.gameObject, "AutoSale", new Vector2(34, 34), new Vector2(4, 4), new Vector2(1, 0));
        Image autoImg = auto.gameObject.AddComponent<Image>();
        autoImg.sprite = SpriteLibrary.Shared.Get("coins");
        autoImg.raycastTarget = false;
        bar.autoSaleObject = auto.gameObject;
        bar.cannotUseObject = UiKit.Box(rt.gameObject, "CannotUse", new Vector2(1, 1)).gameObject;
        bar.cannotUseObject.SetActive(false);

        bar.nameText = HudKit.Text(rt.gameObject, "Name", UiKit.BodySize, Palette.Text, new Vector2(260, 36), new Vector2(-60, 24), TextAnchor.MiddleLeft);
        bar.countText = HudKit.Text(rt.gameObject, "Count", UiKit.AmountSize, Palette.Text, new Vector2(150, 40), new Vector2(200, 22), TextAnchor.MiddleRight);
        bar.timeOutText = HudKit.Text(rt.gameObject, "Flow", UiKit.CaptionSize, FlowUp, new Vector2(150, 30), new Vector2(200, -20), TextAnchor.MiddleRight);
        bar.enoughSlider = HudKit.Meter(rt.gameObject, "Enough", green, new Vector2(-60, -22), out Image greenFill);
        greenFill.color = Palette.Success;
        bar.notEnoughSlider = HudKit.Meter(rt.gameObject, "NotEnough", red, new Vector2(-60, -22), out Image redFill);
        redFill.color = Palette.Refusal;
        bar.notEnoughImage = redFill;
        Balance(bar.enoughSlider, surplus: true);
        Balance(bar.notEnoughSlider, surplus: false);
        return bar;
    }

    /// <summary>
    /// Makes a meter a balance gauge from its middle, so that it never reads as a stock level (a product made and
    /// sold at once, whose stock is 0, showed a full bar): a surplus fills from the middle mark to the right, a
    /// shortage from the middle mark to the left.
    /// </summary>
    private static void Balance(Slider meter, bool surplus)
    {
        if (meter.fillRect?.parent is RectTransform area)
        {
            float half = meter.Rect().sizeDelta.X / 2;
            if (surplus)
                area.offsetMin = new Vector2(half, area.offsetMin.Y);
            else
                area.offsetMax = new Vector2(-half, area.offsetMax.Y);
        }
        if (!surplus)
            meter.direction = Slider.Direction.RightToLeft;
        RectTransform mark = UiKit.Box(meter.gameObject, "Middle", new Vector2(3, 22));
        Image line = mark.gameObject.AddComponent<Image>();
        line.color = Palette.TextSecondary;
        line.raycastTarget = false;
    }
}
