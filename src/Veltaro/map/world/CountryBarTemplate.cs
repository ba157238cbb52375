/*
 * Creates the country bar's object tree in code and hands its pieces to a CountryBar, which fills
 * them and switches them on and off later. Build works from the back of the card to its front,
 * then down from the banner to the lower part, with the root's top edge as zero and y falling
 * below it. The lower part holds two layouts in the same space, one for a locked and one for an
 * unlocked country, and CountryBar.Refresh decides which is seen. BannerName yields a sprite name
 * of the kind Build takes as its banner; the unlock dialog uses it too. CountryBarHeight reads
 * Size, and CountryBar reads AwayLineHeight, so changing either reaches beyond the template.
 */
namespace Veltaro.Worlds.Components;

/// <summary>
/// The country bar's template ("CountryBar" + sid): a card with the country's landscape banner and its name, the
/// lock over the banner while locked, and under it either the money, the income and the three open-share meters
/// or the coin progress towards the next country.
/// </summary>
public static class CountryBarTemplate
{
    /// <summary>
    /// The height is also what CountryBarHeight.Of returns for a country without its own template.
    /// The card takes 470 of the 500 units, the rest being BottomRoom, and the lowest meter ends at
    /// 456, so a smaller height needs the rows below the banner moved as well.
    /// </summary>
    public static readonly Vector2 Size = new(640, 500);

    /// <summary>Room under the card (the bar's own gap to what lies below it).</summary>
    public const float BottomRoom = 30;

    private const float BannerHeight = 250;

    /// <summary>The banner picture of a country: "world_bar_" + the last part of its icon name, else the default.</summary>
    public static string BannerName(Country? country)
    {
        // A missing country or icon becomes an empty string, which falls through to the default
        // banner instead of failing.
        string icon = country?._icon ?? string.Empty;
        // For "icons/valley" the slash is at 5 and the tail is "valley", giving
        // "world_bar_valley". Without a slash the whole name is the tail; with a slash at the end
        // the tail is empty. The set compares ordinally, so "Valley" gets the default banner.
        int slash = icon.LastIndexOf('/');
        string tail = slash >= 0 ? icon[(slash + 1)..] : icon;
        return tail.Length > 0 && Banners.Contains(tail) ? "world_bar_" + tail : DefaultBanner;
    }

    public const string DefaultBanner = "world_bar_default";

    /// <summary>The countries a banner is drawn for.</summary>
    public static readonly IReadOnlySet<string> Banners = new HashSet<string>(StringComparer.Ordinal) { "valley", "coast", "highlands" };

    /// <summary>
    /// The bar comes back without a country: texts are empty or generic until CountryBar.Init
    /// supplies one. The banner sprite is set only here, as CountryBar keeps no reference to it, so
    /// a different banner means building another bar.
    /// </summary>
    public static CountryBar Build(string name, string banner)
    {
        RectTransform root = UiObject.Create(name).Rect();
        // Anchor and pivot both sit at the top centre, so the bar hangs down from its position and
        // a change of height moves only its lower edge.
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 1);
        root.pivot = new Vector2(0.5f, 1);
        root.sizeDelta = Size;
        CountryBar bar = root.gameObject.AddComponent<CountryBar>();

        RectTransform shadow = UiKit.Stretched(root.gameObject, "Shadow");
        // Both edges lie 6 units lower than the card's, so the shadow keeps the card's height and
        // shows beneath it.
        shadow.offsetMin = new Vector2(0, BottomRoom - 6);
        shadow.offsetMax = new Vector2(0, -6);
        Image sh = shadow.gameObject.AddComponent<Image>();
        sh.color = new Color(0, 0, 0, 51);
        sh.cornerRadius = UiKit.CornerRadius + 4;
        sh.raycastTarget = false;
        RectTransform cardBox = UiKit.Stretched(root.gameObject, "Card");
        cardBox.offsetMin = new Vector2(0, BottomRoom);
        Image card = cardBox.gameObject.AddComponent<Image>();
        card.color = Palette.Card;
        card.cornerRadius = UiKit.CornerRadius + 4;
        Button button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        // CountryBar.Start binds its press handler to this field, so it must be set before Start
        // runs. The pictures laid over the card turn raycastTarget off to leave presses to the
        // card.
        bar.button = button;

        // the banner and its name strip
        RectTransform bannerBox = UiKit.Box(root.gameObject, "Banner", new Vector2(Size.X - 24, BannerHeight), new Vector2(0, -12), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        Image bannerImg = bannerBox.gameObject.AddComponent<Image>();
        bannerImg.sprite = SpriteLibrary.Shared.Get(banner);
        bannerImg.raycastTarget = false;
        RectTransform wait = UiKit.Stretched(bannerBox.gameObject, "WaitUnlock");
        Image waitImg = wait.gameObject.AddComponent<Image>();
        waitImg.color = new Color(38, 50, 56, 120);
        waitImg.raycastTarget = false;
        bar.waitUnlockImage = waitImg;

        RectTransform strip = UiKit.Box(bannerBox.gameObject, "NameStrip", new Vector2(Size.X - 24, 64), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        Image stripImg = strip.gameObject.AddComponent<Image>();
        stripImg.color = new Color(38, 50, 56, 150);
        stripImg.raycastTarget = false;
        bar.nameText = HudKit.Text(strip.gameObject, "Name", UiKit.AmountSize + 4, UiKit.TextOnDark, new Vector2(420, 56), new Vector2(-80, 0), TextAnchor.MiddleLeft);
        bar.nameText.text = string.Empty;

        // The sprite set here is a fallback that CountryBar.Init replaces when the country has an
        // icon. The medal's left edge is at 616 - 16 - 84 = 516, just right of the away card,
        // which ends at 12 + 500 = 512.
        RectTransform medal = UiKit.Box(bannerBox.gameObject, "Unlocked", new Vector2(84, 84), new Vector2(-16, -16), Vector2.One, Vector2.One);
        Image medalImg = medal.gameObject.AddComponent<Image>();
        medalImg.sprite = SpriteLibrary.Shared.Get("module_world");
        medalImg.preserveAspect = true;
        medalImg.raycastTarget = false;
        bar.unlockedImage = medalImg;

        // what calls the player back: the plots the money buys now and the money earned since leaving
        RectTransform awayBox = UiKit.Box(bannerBox.gameObject, "Away", new Vector2(AwayWidth, 88), new Vector2(12, -12), new Vector2(0, 1), new Vector2(0, 1));
        Image awayImg = awayBox.gameObject.AddComponent<Image>();
        awayImg.color = new Color(38, 50, 56, 215);
        awayImg.cornerRadius = UiKit.CornerRadius;
        awayImg.raycastTarget = false;
        bar.awayObject = awayBox.gameObject;
        bar.toBuyText = AwayLine(awayBox.gameObject, "ToBuy");
        bar.earnedText = AwayLine(awayBox.gameObject, "Earned");
        // Being in this list hides the card while the country is locked. Once unlocked,
        // CountryBar.Refresh first switches the list on and then lets ShowAway hide the card again
        // if it has no line to show.
        bar.unlockActive.Add(awayBox.gameObject);

        RectTransform lockBox = UiKit.Box(bannerBox.gameObject, "Lock", new Vector2(110, 110), new Vector2(0, 26));
        Image lockImg = lockBox.gameObject.AddComponent<Image>();
        lockImg.sprite = SpriteLibrary.Shared.Get("lock");
        lockImg.preserveAspect = true;
        lockImg.raycastTarget = false;
        bar.lockObject = lockBox.gameObject;
        // CountryBar.Update replays this pulse each time it has stopped, as long as the coins
        // cover the price and the lock is visible.
        ScaleAnimation pulse = lockBox.gameObject.AddComponent<ScaleAnimation>();
        pulse.goalScale = new Vector3(1.5f, 1.5f, 1);
        pulse.defaultScale = Vector3.One;
        pulse.factor = 0.8f;
        bar.lockAnimator = pulse;

        // the lower part: money and income, or the coin progress
        float top = -(12 + BannerHeight + 14);
        // Both states use this row, for the country's money or for the coins against the price, so
        // it belongs to neither the show nor the hide list. With top at -276 it spans -276 to
        // -328.
        RectTransform moneyRow = UiKit.Box(root.gameObject, "MoneyValue", new Vector2(300, 52), new Vector2(24, top), new Vector2(0, 1), new Vector2(0, 1));
        bar.moneyValue = MoneyValueComponent.Build(moneyRow.gameObject, 48, 24, UiKit.AmountSize, new Vector2(240, 48), 26, TextAnchor.MiddleLeft);

        bar.earningSecText = HudKit.Text(root.gameObject, "EarningSec", UiKit.AmountSize, Palette.Success, new Vector2(280, 52), new Vector2(-24, top - 26), TextAnchor.MiddleRight);
        // The offset given above counts from the top right corner, which holds only with these
        // anchors and this pivot. Its y of top - 26 = -302 is the middle of the 52-unit money row.
        RectTransform earn = bar.earningSecText.rectTransform;
        earn.anchorMin = earn.anchorMax = new Vector2(1, 1);
        earn.pivot = new Vector2(1, 0.5f);

        // The three rows are centred 40 units apart, at -358, -398 and -438. At 36 units high they
        // leave gaps of 4.
        bar.deedUnlockRatio = Ratio(root.gameObject, "DeedRatio", "world.Plots", top - 82);
        bar.factoryUnlockRatio = Ratio(root.gameObject, "FactoryRatio", "world.Factories", top - 122);
        bar.productUnlockRatio = Ratio(root.gameObject, "ProductRatio", "world.Products", top - 162);

        RectTransform progressBack = UiKit.Box(root.gameObject, "ProgressTrack", new Vector2(560, 28), new Vector2(0, top - 96), new Vector2(0.5f, 1));
        Image back = progressBack.gameObject.AddComponent<Image>();
        back.color = Color.Hex("#E3E8EC");
        back.cornerRadius = 14;
        back.raycastTarget = false;
        RectTransform fillBox = UiKit.Stretched(progressBack.gameObject, "Progress");
        Image fill = fillBox.gameObject.AddComponent<Image>();
        fill.color = Palette.Gold;
        // The filled type is what makes fillAmount cut the picture: 30 coins of a price of 120
        // fill a quarter of the track from CountryBar.UnlockProgress.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.cornerRadius = 14;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        bar.progressUnlockImage = fill;
        // Refresh switches the fill by its own field, but the track behind it has none, so without
        // this entry an empty track would stay under the meters of an unlocked country.
        bar.unlockHide.Add(progressBack.gameObject);

        Text need = UiKit.Label(root.gameObject, "NeedTips", Feedback.Text("world.NeedCoins"), UiKit.CaptionSize, Palette.TextSecondary, key: "world.NeedCoins");
        need.rectTransform.anchorMin = need.rectTransform.anchorMax = new Vector2(0.5f, 1);
        need.rectTransform.sizeDelta = new Vector2(580, 40);
        need.rectTransform.anchoredPosition = new Vector2(0, top - 146);
        need.raycastTarget = false;
        bar.needTipsObject = need.gameObject;
        return bar;
    }

    /// <summary>The away card's width: the banner's left part, clear of the medal at its top right.</summary>
    private const float AwayWidth = 500;

    /// <summary>The height of one line of the away card; the bar stacks the lines it shows from the card's top.</summary>
    public const float AwayLineHeight = 40;

    /// <summary>
    /// Makes an empty line at the card's top; CountryBar.Stack then places it by the number of
    /// lines shown before it, at -4 for the first and -44 for the second. Those offsets rely on the
    /// top anchor and top pivot set here.
    /// </summary>
    private static Text AwayLine(GameObject parent, string name)
    {
        Text t = HudKit.Text(parent, name, UiKit.CaptionSize + 2, UiKit.TextOnDark, new Vector2(AwayWidth - 24, AwayLineHeight), Vector2.Zero, TextAnchor.MiddleLeft);
        RectTransform rt = t.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        t.text = string.Empty;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>One open-share meter: its caption at the left, the meter and the percentage at the right.</summary>
    private static SliderComponent Ratio(GameObject parent, string name, string captionKey, float y)
    {
        // The row's pivot is its centre, so y names the middle of the row and not its top edge.
        RectTransform row = UiKit.Box(parent, name, new Vector2(592, 36), new Vector2(0, y), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        Text caption = HudKit.Text(row.gameObject, "Caption", UiKit.CaptionSize, Palette.TextSecondary, new Vector2(200, 32), new Vector2(-196, 0), TextAnchor.MiddleLeft);
        caption.text = Feedback.Text(captionKey);
        UiKit.Localise(caption, captionKey);
        Slider meter = HudKit.Meter(row.gameObject, "Meter", SpriteLibrary.Shared.Get("white"), new Vector2(60, 0), out Image fill);
        fill.color = Palette.Secondary;
        Text info = HudKit.Text(row.gameObject, "Percent", UiKit.CaptionSize, Palette.Text, new Vector2(90, 32), new Vector2(246, 0), TextAnchor.MiddleRight);
        SliderComponent sc = row.gameObject.AddComponent<SliderComponent>();
        // CountryBar.Refresh sends the open share to this component alone, so the meter and the
        // percentage text must both be attached to it.
        sc.slider = meter;
        sc.info = info;
        return sc;
    }
}
