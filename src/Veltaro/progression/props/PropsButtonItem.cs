namespace Veltaro.PropsPanels.Components;

/// <summary>
/// One prop in a props panel: its name, icon, grade, what it gives (the boost's duration or the money it pays now), and
/// either its coin price with the buy button (none held) or the count held with the use button. A prop that is not on
/// sale shows only while held. Buying uses the prop at once; the coins go only once it took effect.
/// </summary>
public sealed class PropsButtonItem : DisplayObject
{
    public Text? textName;
    public Image?[] imageIcon = [];
    public GameObject? qualityContainer;
    public GameObject? priceObject;
    public Text? textPrice;
    public GameObject? counterObject;
    public Text? textCounter;
    public Image? moneyIconImage;
    public Text? moneyCountText;
    public Button? buttonBuy;
    public Button? buttonUse;
    public GameObject? propsAnimator;
    public Props? targetProps;
    public Country? targetCountry;

    private bool _bound;
    private int _closeAt = -1;
    private float _closeTime;

    /// <summary>Seconds the glow shows after a purchase or use.</summary>
    public const float GlowSeconds = 1f;

    public void Init(Country country, Props prop, string propName)
    {
        targetCountry = country;
        targetProps = prop;
        if (!_bound)
        {
            _bound = true;
            buttonBuy?.onClick.AddListener(Buy);
            buttonUse?.onClick.AddListener(Use);
        }
        if (textName != null)
            textName.text = propName;
        if (prop.GetIcon() is { } icon)
        {
            foreach (Image? img in imageIcon)
            {
                if (img != null)
                    img.sprite = icon;
            }
        }
        PropsArt.ShowQuality(qualityContainer, prop.quality - 1);
        if (propsAnimator != null)
            propsAnimator.SetActive(false);
        Refresh();
    }

    /// <summary>Follows the held count: which of price and count shows, the price (in red short of coins) and what the prop gives.</summary>
    public void Refresh()
    {
        Props? prop = targetProps;
        if (prop == null)
            return;
        bool held = prop.Count > 0;
        gameObject.SetActive(prop.sale || held);
        counterObject?.SetActive(held);
        buttonUse?.gameObject.SetActive(held);
        priceObject?.SetActive(!held);
        buttonBuy?.gameObject.SetActive(!held);
        if (textPrice != null)
            textPrice.text = Feedback.CoinPrice(prop.price);
        PropGift gift = prop.Gives(targetCountry);
        if (moneyIconImage != null)
        {
            moneyIconImage.gameObject.SetActive(gift.PaysMoney);
            if (gift.PaysMoney && targetCountry?.Money?.GetIcon() is { } currency)
                moneyIconImage.sprite = currency;
        }
        if (moneyCountText != null)
        {
            moneyCountText.text = gift.PaysMoney
                ? gift.Money?.Symbolize(2) ?? string.Empty
                : Utils.SecondsToHourMinutes(gift.Seconds);
        }
        if (textCounter != null)
            textCounter.text = held ? Feedback.Format("props.RemainingCount", prop.Count) : string.Empty;
    }

    /// <summary>Uses one held prop on the country (nothing when none is held).</summary>
    public void Use()
    {
        if (targetProps == null || targetCountry == null || targetProps.Count <= 0)
            return;
        FlyingTarget.SetPosition(transform.position);
        ShowOutcome(PropsShop.Use(targetProps, targetCountry));
    }

    /// <summary>Buys the prop for its coin price and uses it at once (nothing short of coins).</summary>
    public void Buy()
    {
        if (targetProps == null || targetCountry == null)
            return;
        if (Player.CreateSingleton().Coins < targetProps.price)
            return;
        FlyingTarget.SetPosition(transform.position);
        ShowOutcome(PropsShop.Buy(targetProps, targetCountry, Player.CreateSingleton()));
    }

    /// <summary>What a use or a purchase shows: the refusal sound, or the props' new counts and the glow.</summary>
    private void ShowOutcome(PropsOutcome outcome)
    {
        Refresh();
        if (outcome != PropsOutcome.Done)
        {
            Feedback.Wrong();
            return;
        }
        RewardHooks.refreshProps();
        PlayAnimate(true);
    }

    /// <summary>Cancels a pending close and hides the glow; with <paramref name="value"/> shows it for a second.</summary>
    public void PlayAnimate(bool value)
    {
        _closeAt = -1;
        propsAnimator?.SetActive(false);
        if (!value || propsAnimator == null)
            return;
        propsAnimator.SetActive(true);
        _closeAt = 1;
        _closeTime = GlowSeconds;
    }

    public void CloseAmin()
    {
        _closeAt = -1;
        propsAnimator?.SetActive(false);
    }

    protected override void Update()
    {
        if (_closeAt < 0)
            return;
        _closeTime -= Time.unscaledDeltaTime;
        if (_closeTime <= 0)
            CloseAmin();
    }

    public static readonly Vector2 Size = new(300, 330);

    /// <summary>The item's template.</summary>
    public static PropsButtonItem Build(GameObject parent, string name)
    {
        RectTransform card = UiKit.Box(parent, name, Size);
        PictureKit.Sliced(card.gameObject, "card", Color.Hex("#EEF4FA"));
        PropsButtonItem item = card.gameObject.AddComponent<PropsButtonItem>();
        RectTransform glow = UiKit.Box(card.gameObject, "Glow", Size + new Vector2(16, 16));
        Image glowImg = glow.gameObject.AddComponent<Image>();
        glowImg.color = Palette.Gold.WithAlpha(0.35f);
        glowImg.raycastTarget = false;
        item.propsAnimator = glow.gameObject;
        item.textName = UiKit.Label(card.gameObject, "Name", string.Empty, UiKit.BodySize, Palette.Text);
        item.textName.rectTransform.sizeDelta = new Vector2(280, 40);
        item.textName.rectTransform.anchoredPosition = new Vector2(0, 136);
        item.imageIcon = [PropsArt.Icon(card.gameObject, "Icon", new Vector2(110, 110), new Vector2(0, 56))];
        item.qualityContainer = PropsArt.QualityBadges(card.gameObject, new Vector2(130, 24), new Vector2(0, -10));
        item.moneyIconImage = PropsArt.Icon(card.gameObject, "MoneyIcon", new Vector2(34, 34), new Vector2(-80, -48));
        item.moneyCountText = UiKit.Label(card.gameObject, "Gives", string.Empty, UiKit.CaptionSize, Palette.Text);
        item.moneyCountText.rectTransform.sizeDelta = new Vector2(200, 36);
        item.moneyCountText.rectTransform.anchoredPosition = new Vector2(10, -48);
        // the count fills its line between what it gives and the button under it
        RectTransform counter = UiKit.Box(card.gameObject, "Counter", new Vector2(280, 26), new Vector2(0, -76));
        item.counterObject = counter.gameObject;
        item.textCounter = UiKit.Label(counter.gameObject, "Count", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        PriceButton buy = PriceButton.Build(card.gameObject, "BuyButton", PriceKind.Coins, null, new Vector2(220, 72), new Vector2(0, -126));
        item.buttonBuy = buy.button;
        item.priceObject = buy.gameObject;
        item.textPrice = buy.label;
        item.buttonUse = UiKit.PrimaryButton(card.gameObject, "UseButton", Feedback.Text("props.Use"), new Vector2(220, 72));
        item.buttonUse.Rect().anchoredPosition = new Vector2(0, -126);
        UiKit.Localise(item.buttonUse, "props.Use");
        return item;
    }
}
