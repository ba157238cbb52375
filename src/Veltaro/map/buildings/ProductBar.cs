using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// One input or output of a recipe. Shown for a recipe alone (the recipe information): icon, name and amount per
/// cycle, dimmed when it cannot be had. Shown for a plot's building (bound to a plot by its grid): the amount per
/// cycle or per second now, the gain at the level about to be bought, and the balance of what the whole country
/// makes and uses of it per second, now and at that level.
/// </summary>
public sealed class ProductBar : DisplayObject
{
    public Recipe? recipe;
    public ProductAmount? productAmount;
    public bool isMaterial;
    public Country? country;
    public Text? nameText;
    public Image? iconImage;
    public Image? bgImage;
    public Text? countText;
    public GameObject? cannotUseObject;

    // ---- the building's flows ----

    public Sprite? redSprite;
    public Sprite? greenSprite;
    public Deed? deed;
    public ProductGrid? productGrid;

    /// <summary>What the country uses and makes of the product per second, this building included.</summary>
    public BigInteger productInputCount = new();
    public BigInteger productOutputCount = new();

    /// <summary>This building's amount per second now.</summary>
    public BigInteger productSceOut = new();

    /// <summary>The amount per cycle at the target level or star.</summary>
    public ProductAmount? upLevelAmount;

    /// <summary>This building's amount per second at the target.</summary>
    public BigInteger uplevelProductSceOut = new();

    /// <summary>The switch: 0 per cycle, 1 per second.</summary>
    public float outputShowType;

    public Text? diffCountText;
    public Slider? enoughSlider;
    public Slider? notEnoughSlider;
    public GameObject? enoughIndex;
    public GameObject? NotEnoughIndex;
    public Image? notEnoughImage;
    public Button? tipsButton;

    public static readonly Color UsableBackground = Color.White;
    public static readonly Color UnusableBackground = Color.Hex("#CFD8DC");

    /// <summary>A row of a recipe alone.</summary>
    public void InitData(Recipe recipe, ProductAmount productAmount, bool isMaterial)
    {
        this.recipe = recipe;
        this.productAmount = productAmount;
        this.isMaterial = isMaterial;
        deed = null;
    }

    /// <summary>
    /// A row of the plot's building (its grid has set <see cref="deed"/>, <see cref="productAmount"/> and
    /// <see cref="upLevelAmount"/>): the country's sums from the grid, this building's own rate added to its side.
    /// </summary>
    public void InitData(bool isMaterial, float outputType, BigInteger productSceOut, BigInteger uplevelProductSceOut)
    {
        this.isMaterial = isMaterial;
        outputShowType = outputType;
        this.productSceOut = productSceOut;
        this.uplevelProductSceOut = uplevelProductSceOut;
        int id = productAmount?.productId ?? 0;
        productInputCount = productGrid?.GetProductInput(id) ?? new BigInteger();
        productOutputCount = productGrid?.GetProductOutput(id) ?? new BigInteger();
        if (isMaterial)
            productInputCount += productSceOut;
        else
            productOutputCount += productSceOut;
    }

    /// <summary>The product is open and, as an input, produced; as an output, every input of the recipe is produced.</summary>
    public bool IsUsable
    {
        get
        {
            Product? p = productAmount?.Product;
            if (p == null || recipe == null || !p.IsUnlocked)
                return false;
            return isMaterial ? RecipeUsability.IsProduced(p) : RecipeUsability.InputsProduced(recipe);
        }
    }

    /// <summary>The balance now: what the country makes against what it uses of the product, -1 to 1.</summary>
    public float Balance => FlowMath.Balance(productOutputCount, productInputCount);

    /// <summary>The balance at the target: this building's own rate replaced by its rate there.</summary>
    public float TargetBalance => isMaterial
        ? FlowMath.Balance(productOutputCount, productInputCount - productSceOut + uplevelProductSceOut)
        : FlowMath.Balance(productOutputCount - productSceOut + uplevelProductSceOut, productInputCount);

    public void Refresh()
    {
        if (deed != null)
        {
            RefreshFlows();
            return;
        }
        Product? p = productAmount?.Product;
        if (productAmount == null || p == null)
            return;
        bool usable = IsUsable;
        if (nameText != null)
            nameText.text = p.Name;
        if (countText != null)
            countText.text = productAmount.amount.Symbolize(2);
        diffCountText?.gameObject.SetActive(false);
        if (bgImage != null)
            bgImage.color = usable ? UsableBackground : UnusableBackground;
        if (iconImage != null)
        {
            iconImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            iconImage.material = usable ? null : ResManager.GetGrayMaterial();
            iconImage.gameObject.SetActive(p.IsUnlocked);
        }
        cannotUseObject?.SetActive(!p.IsUnlocked);
    }

    private void RefreshFlows()
    {
        Product? p = productAmount?.Product;
        if (productAmount == null || p == null)
            return;
        bool locked = !p.IsUnlocked;
        if (nameText != null)
            nameText.text = locked ? Feedback.Text("lbl.CannotUnlock") : p.Name;
        if (iconImage != null)
        {
            iconImage.gameObject.SetActive(true);
            iconImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
            iconImage.material = locked ? ResManager.GetShadowMaterial() : null;
        }
        tipsButton?.gameObject.SetActive(!locked);
        cannotUseObject?.SetActive(false);
        if (bgImage != null)
            bgImage.color = UsableBackground;

        BigInteger now = productAmount.amount;
        BigInteger d = (upLevelAmount?.amount ?? now) - now;
        bool gain = d.Sign > 0;
        if (outputShowType <= 0.5f)
        {
            if (countText != null)
                countText.text = Feedback.Format("lbl.PerCycle", NumExtensions.Symbolize(now, 2));
            if (gain && diffCountText != null)
                diffCountText.text = Feedback.Format("lbl.PerCycle", "+" + NumExtensions.Symbolize(d, 2));
        }
        else
        {
            if (countText != null)
                countText.text = Feedback.Format("lbl.PerSecond", NumExtensions.Symbolize(productSceOut, 2));
            if (gain && diffCountText != null)
                diffCountText.text = Feedback.Format("lbl.PerSecond", "+" + NumExtensions.Symbolize(uplevelProductSceOut - productSceOut, 2));
        }
        diffCountText?.gameObject.SetActive(gain);

        float b = Balance;
        if (enoughSlider != null)
        {
            enoughSlider.gameObject.SetActive(b >= 0);
            enoughSlider.value = Math.Max(0, b);
        }
        if (notEnoughSlider != null)
        {
            notEnoughSlider.gameObject.SetActive(b < 0);
            notEnoughSlider.value = Math.Max(0, -b);
        }
        // fully upgraded, or no target to compare with: no target markers
        bool atTop = deed?.building is { IsReachLevelMax: true } || upLevelAmount == null;
        float t = TargetBalance;
        enoughIndex?.SetActive(!atTop && t >= 0);
        NotEnoughIndex?.SetActive(!atTop && t < 0);
        if (!atTop)
        {
            PlaceMarker(enoughSlider, enoughIndex, Math.Max(0, t));
            PlaceMarker(notEnoughSlider, NotEnoughIndex, Math.Max(0, -t));
        }
    }

    /// <summary>Puts a target marker along its bar at the value (0 the left end, 1 the right).</summary>
    private static void PlaceMarker(Slider? bar, GameObject? marker, float value)
    {
        if (bar == null || marker == null || marker.transform is not RectTransform m)
            return;
        float w = bar.Rect().sizeDelta.X;
        m.anchoredPosition = new Vector2(-w / 2 + w * Math.Clamp(value, 0, 1), m.anchoredPosition.Y);
    }

    /// <summary>The shortage marker: the pulsing look for a product nobody makes, plain otherwise.</summary>
    public void Pulse(Sprite? pulseSprite, float alpha)
    {
        if (notEnoughImage != null)
            ShortageMark.Show(notEnoughImage, productOutputCount.Sign <= 0, pulseSprite, redSprite, alpha);
    }

    /// <summary>The product's bubble: icon, name, boosted price, description and the price's currency.</summary>
    public void ShowTips()
    {
        Product? p = productAmount?.Product;
        if (p == null || iconImage == null)
            return;
        Vector3 at = iconImage.transform.position;
        BubbleItemPanel.Show(new Vector2(at.X, at.Y), Vector2.Zero, p.GetIcon(), p.Name,
            NumExtensions.Symbolize(p.GetBuffsPrice(), 2), p.GetDescription(), p.PriceMoney?.GetIcon());
    }

    protected override void Start() => tipsButton?.onClick.AddListener(ShowTips);

    protected override void OnDestroy() => tipsButton?.onClick.RemoveListener(ShowTips);

    public const float RowHeight = 64f;

    /// <summary>A row of a recipe alone: a tile with the product's icon (or a lock while it is not open), its name and its amount.</summary>
    public static ProductBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(500, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        ProductBar bar = rt.gameObject.AddComponent<ProductBar>();
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = SpriteLibrary.Shared.Get("card");
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        bar.bgImage = bg;
        RectTransform iconBox = UiKit.Box(rt.gameObject, "IconBox", new Vector2(52, 52), new Vector2(36, 0), new Vector2(0, 0.5f));
        bar.iconImage = CountryPanelKit.ImageAt(iconBox.gameObject, "Icon", null, new Vector2(52, 52), Vector2.Zero);
        bar.cannotUseObject = CountryPanelKit.ImageAt(iconBox.gameObject, "Locked", SpriteLibrary.Shared.Get("lock"), new Vector2(44, 44), Vector2.Zero).gameObject;
        bar.cannotUseObject.SetActive(false);
        bar.nameText = CountryPanelKit.LabelAt(rt.gameObject, "Name", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(280, 50), new Vector2(-40, 0), TextAnchor.MiddleLeft);
        bar.countText = CountryPanelKit.LabelAt(rt.gameObject, "Count", string.Empty, UiKit.AmountSize, Palette.Text, new Vector2(120, 50), new Vector2(180, 0), TextAnchor.MiddleRight);
        return bar;
    }

    public const float FlowRowHeight = 92f;

    /// <summary>
    /// A row of a plot's building: icon (pressable for the product's bubble), name, the amount and the gain, and the
    /// balance bars with the target markers over them.
    /// </summary>
    public static ProductBar BuildFlowRow(GameObject parent, string name)
    {
        ProductBar bar = Build(parent, name);
        RectTransform rt = bar.Rect();
        rt.sizeDelta = new Vector2(560, FlowRowHeight);
        rt.gameObject.GetComponent<LayoutElement>()!.preferredHeight = FlowRowHeight;
        bar.nameText!.Rect().anchoredPosition = new Vector2(-60, 18);
        bar.countText!.Rect().anchoredPosition = new Vector2(190, 18);
        bar.tipsButton = bar.iconImage!.gameObject.AddComponent<Button>();
        bar.iconImage.raycastTarget = true;
        bar.diffCountText = CountryPanelKit.LabelAt(rt.gameObject, "DiffCount", string.Empty, UiKit.CaptionSize, Palette.Success, new Vector2(120, 30), new Vector2(190, -22), TextAnchor.MiddleRight);
        Sprite plain = SpriteLibrary.Shared.Get("card");
        bar.redSprite = bar.greenSprite = plain;
        bar.enoughSlider = HudKit.Meter(rt.gameObject, "Enough", plain, new Vector2(-40, -20), out Image green);
        green.color = Palette.Success;
        bar.notEnoughSlider = HudKit.Meter(rt.gameObject, "NotEnough", plain, new Vector2(-40, -20), out Image red);
        red.color = Palette.Refusal;
        bar.notEnoughImage = red;
        bar.enoughIndex = Marker(bar.enoughSlider.gameObject, "EnoughIndex", Palette.Darken(Palette.Success, 0.35f));
        bar.NotEnoughIndex = Marker(bar.notEnoughSlider.gameObject, "NotEnoughIndex", Palette.Darken(Palette.Refusal, 0.35f));
        return bar;
    }

    private static GameObject Marker(GameObject bar, string name, Color color)
    {
        RectTransform m = UiKit.Box(bar, name, new Vector2(6, 28));
        Image img = m.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return m.gameObject;
    }
}
