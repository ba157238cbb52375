/*
 * Shows the running boosts as a column of pills that double as buttons. Build creates the rows
 * hidden, Start attaches their click handlers, and Update then drives everything: the blink on
 * every frame, Refresh once per Period. Refresh reads the country for the two timed boosts and
 * StatusConfig for the four permanent ones, compares each value with the last one written, and
 * finally switches the rows on or off. Handlers and visibility both reach a row through its value
 * text's parent, so that parent must stay the object carrying the Button.
 */
using Veltaro.Status.Components;

namespace Veltaro.Boosts.Components;

/// <summary>
/// The boosts in force on the country screen, one small row each: the selling-price factor of the advert boost and
/// the props, the industry-chain bonus (blinking in its last seconds) and the four permanent boosts. A row opens the
/// status dialog of its boost, the industry row the industry-buff dialog. The rows are refreshed every 0.3 s and
/// their texts rewritten only when a value changes.
/// </summary>
public sealed class BuffStatusBar : Singleton<BuffStatusBar>
{
    public const float Period = 0.3f;

    public Text? bufferEffectItem;
    public Text? sellingPriceItem;
    public Text? offlineRewardsItem;
    public Text? scienceCycleItem;
    public Text? rageDurationItem;
    public Text? IndustryChainItem;

    /// <summary>
    /// Looked up in Start and again in Update while still null, then kept; the industry dialog is
    /// opened with this same reference.
    /// </summary>
    public Country? country;

    /// <summary>The industry row's picture (it blinks with the row).</summary>
    public Image? industryImages;

    /// <summary>
    /// Whether each row is shown. Refresh recomputes bufferEffects and industryChain every time, so
    /// those rows can disappear again; it only ever sets the other four to true, so once shown they
    /// stay.
    /// </summary>
    public bool bufferEffects;
    public bool sellingPrice;
    public bool offlineRewards;
    public bool scienceCycle;
    public bool rageDuration;
    public bool industryChain;

    /// <summary>
    /// Starts above Period, so the first Update that finds a country refreshes at once instead of
    /// leaving the rows hidden for another 0.3 s.
    /// </summary>
    public float timer = 2f;

    /// <summary>
    /// One instance is kept across frames because Step is fed the elapsed time of each frame.
    /// </summary>
    [NotAuthored]
    public IndustryBlink blink = new();

    /// <summary>
    /// The values last written to the texts. NaN differs from every number, itself included, so the
    /// first valid value is always written; int.MinValue does the same for the rage factor, which
    /// must exceed 1 to be shown.
    /// </summary>
    private float _buff = float.NaN;
    private float _chain = float.NaN;
    private float _selling = float.NaN;
    private float _offline = float.NaN;
    private float _science = float.NaN;
    private int _rage = int.MinValue;

    /// <summary>Where the industry-chain icon lands.</summary>
    public Transform? IndustryTarget => industryImages?.transform ?? IndustryChainItem?.transform;

    protected override void Start()
    {
        country = Sample.ItemManager?.GetSelected<Country>();
        Bind(bufferEffectItem, ShowBufferEffect);
        Bind(sellingPriceItem, ShowBufferEffect);
        Bind(rageDurationItem, ShowRageDuration);
        Bind(scienceCycleItem, ShowScienceCycle);
        Bind(offlineRewardsItem, ShowOffline);
        Bind(IndustryChainItem, ShowIndustryBuff);
    }

    /// <summary>
    /// The row's Button sits on the text's parent, as Row builds it; a missing text, parent or
    /// button leaves that row without a handler.
    /// </summary>
    private static void Bind(Text? row, Action action)
    {
        Button? b = row?.gameObject.parent?.GetComponent<Button>();
        b?.onClick.AddListener(action);
    }

    private static GameObject? RowOf(Text? t) => t?.gameObject.parent;

    protected override void Update()
    {
        Country? c = country ??= Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        // Runs before the timer check, since a blink stepped only every 0.3 s would look jerky.
        Blink(c);
        timer += Time.deltaTime;
        if (timer < Period)
            return;
        // Reset to zero rather than reduced by Period, so a long frame causes one refresh and no
        // catching up.
        timer = 0;
        Refresh(c, Game.GetTimeMillis());
    }

    private void Blink(Country c)
    {
        long end = c.industryChainBuffEndTime;
        long now = Game.GetTimeMillis();
        if (now >= end)
            return;
        // The times are in milliseconds, so 2500 ms left is passed as 2.5 seconds. The picture
        // takes the whole returned colour, the text only its alpha, which keeps the palette's text
        // colour.
        Color col = blink.Step((end - now) / 1000f, Time.deltaTime);
        if (IndustryChainItem != null)
            IndustryChainItem.color = Palette.Text.WithAlpha(col.a);
        if (industryImages != null)
            industryImages.color = col;
    }

    /// <summary>Every row from the country and the configuration at <paramref name="now"/>.</summary>
    public void Refresh(Country c, long now)
    {
        // A factor of 1 changes no price, so the row appears only above it; 2.5 is printed as
        // "x2.5" in a language with a decimal point.
        float m = c.GetSellingPriceMultiplier(now, SellingPriceType.Props, 0);
        bufferEffects = m > 1f;
        // The remembered value survives the row being hidden: if the same factor returns, the
        // label still holds the right text and needs no rewrite.
        if (bufferEffects && m != _buff)
        {
            _buff = m;
            SetText(bufferEffectItem, BoostText.Factor(m));
        }
        float b = c.GetIndustryChainBuff();
        industryChain = b > 0f;
        if (industryChain && b != _chain)
        {
            _chain = b;
            // The bonus is a fraction: 0.3 becomes "30%".
            SetText(IndustryChainItem, BoostText.Percent(b * 100f));
        }
        // A missing configuration section falls back to a neutral value below (0 for the factors,
        // 1 for science), which fails the test and leaves its row hidden.
        GameConfiguration.BoostInfo boosts = StatusConfig.Current.boostInfo ?? new GameConfiguration.BoostInfo();
        float selling = boosts.sellingPrice?.multiplier ?? 0f;
        if (selling > 1f)
        {
            sellingPrice = true;
            if (selling != _selling)
            {
                _selling = selling;
                SetText(sellingPriceItem, BoostText.Factor(selling));
            }
        }
        float offline = boosts.offlineRewards?.multiplier ?? 0f;
        if (offline > 1f)
        {
            offlineRewards = true;
            if (offline != _offline)
            {
                _offline = offline;
                SetText(offlineRewardsItem, BoostText.Factor(offline));
            }
        }
        float science = boosts.scienceCycle?.multiplier ?? 1f;
        // Here a smaller multiplier is the better one, so only values strictly between 0 and 1
        // count, and the text carries a minus sign.
        if (science > 0f && science < 1f)
        {
            scienceCycle = true;
            if (science != _science)
            {
                _science = science;
                SetText(scienceCycleItem, "-" + BoostText.Percent(StatusRows.SciencePercent(science)));
            }
        }
        int rage = StatusRows.RageFactor(StatusConfig.Current);
        if (rage > 1)
        {
            rageDuration = true;
            if (rage != _rage)
            {
                _rage = rage;
                SetText(rageDurationItem, BoostText.Factor(rage));
            }
        }
        // Visibility comes last, so a row that appears already carries its new text.
        SetShown(bufferEffectItem, bufferEffects);
        SetShown(IndustryChainItem, industryChain);
        SetShown(sellingPriceItem, sellingPrice);
        SetShown(offlineRewardsItem, offlineRewards);
        SetShown(scienceCycleItem, scienceCycle);
        SetShown(rageDurationItem, rageDuration);
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null)
            t.text = s;
    }

    private static void SetShown(Text? t, bool on)
    {
        GameObject? row = RowOf(t);
        // SetActive is called only on a real change, not on every refresh.
        if (row != null && row.activeSelf != on)
            row.SetActive(on);
    }

    public void ShowBufferEffect() => OpenStatus(StatusPanelType.BuffEffect);

    public void ShowRageDuration() => OpenStatus(StatusPanelType.RageDuration);

    public void ShowScienceCycle() => OpenStatus(StatusPanelType.ScienceCycle);

    public void ShowOffline() => OpenStatus(StatusPanelType.Offline);

    private static void OpenStatus(StatusPanelType type)
    {
        // Without a dialog instance the press does nothing, not even the click feedback.
        if (StatusPanel.Instance is not { } panel)
            return;
        Feedback.Ordinary();
        panel.Show(type);
    }

    public void ShowIndustryBuff()
    {
        if (IndustryBuffPanel.Instance is not { } panel)
            return;
        Feedback.Ordinary();
        panel.Show(country);
    }

    // ---- the bar ----

    public const float RowWidth = 100;
    /// <summary>
    /// Row and gap together make exactly one BoostChipStep, so changing RowGap alters the pill
    /// height but not the spacing from row to row.
    /// </summary>
    public const float RowHeight = CountryHud.BoostChipStep - RowGap;
    public const float RowGap = 6;

    /// <summary>The bar: a column of small pills (picture and value), each a button; all hidden until refreshed.</summary>
    public static BuffStatusBar Build(GameObject parent, string name = "BuffStatusBar")
    {
        RectTransform root = UiObject.Create(name, parent).Rect();
        var column = root.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = RowGap;
        column.childAlignment = TextAnchor.UpperLeft;
        // The group only positions the rows; they keep the size Row gives them.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        BuffStatusBar bar = root.gameObject.AddComponent<BuffStatusBar>();
        // The order of these calls is the order of the rows from top to bottom.
        bar.bufferEffectItem = Row(root.gameObject, "BuffEffect", "boost", out _);
        bar.IndustryChainItem = Row(root.gameObject, "IndustryChain", IndustryChainBuffBar.IconSprite, out Image industry);
        bar.industryImages = industry;
        bar.sellingPriceItem = Row(root.gameObject, "SellingPrice", "Money", out _);
        bar.offlineRewardsItem = Row(root.gameObject, "OfflineRewards", "offline_moon", out _);
        bar.scienceCycleItem = Row(root.gameObject, "ScienceCycle", "tech", out _);
        bar.rageDurationItem = Row(root.gameObject, "RageDuration", "buff_time", out _);
        return bar;
    }

    private static Text Row(GameObject parent, string name, string sprite, out Image icon)
    {
        RectTransform row = UiKit.Box(parent, name, new Vector2(RowWidth, RowHeight));
        HudKit.Pill(row.gameObject, RowWidth, RowHeight);
        // The pill's face must receive the pointer for the button to be pressed; the icon above it
        // is made transparent to presses further down.
        if (row.gameObject.Find("Face")?.GetComponent<Image>() is { } face)
            face.raycastTarget = true;
        Button b = row.gameObject.AddComponent<Button>();
        b.targetGraphic = row.gameObject.Find("Face")?.GetComponent<Image>();
        // The icon is 32 wide, so its centre lies at half of that plus a margin of 4 from the
        // row's left edge.
        RectTransform iconBox = UiKit.Box(row.gameObject, "Icon", new Vector2(32, 32), new Vector2(4 + 16, 0), new Vector2(0, 0.5f));
        icon = iconBox.gameObject.AddComponent<Image>();
        icon.sprite = ResManager.GetGeneral(sprite) ?? SpriteLibrary.Shared.Get(sprite);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        Text t = HudKit.Text(row.gameObject, "Value", UiKit.CaptionSize - 2, Palette.Text, new Vector2(64, 36), new Vector2(16, 0), TextAnchor.MiddleCenter);
        t.text = string.Empty;
        // Hidden until Refresh finds its boost in force, so an empty pill is not displayed.
        row.gameObject.SetActive(false);
        return t;
    }
}
