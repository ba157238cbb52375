using Veltaro.Countries.Components;

namespace Veltaro.UI.Components;

/// <summary>
/// The country's money bar: the selected country's balance and its income per second, rewritten about three
/// times a second (never every frame); a tap opens the currency's info bubble. What the automatic sale brings rises
/// under the bar, so the player sees where money comes from (a sale may be large: when a building's consumption
/// drops, by a star raise, a stop or a recipe change, the stock it kept in reserve is sold in one step).
/// </summary>
public sealed class ShowCountryMoneyValue : Component
{
    /// <summary>Seconds between two refreshes.</summary>
    public const float RefreshSeconds = 0.35f;

    public Text? textMoneyValue;
    public Text? textOffline;
    public Image? iconImage;
    public Vector2 spacing = new(0, -70);

    /// <summary>Seconds between two rising sale texts; the sales in between are added up.</summary>
    public const float SaleSeconds = 1f;

    /// <summary>Seconds since the last refresh; starts high, so the first frame refreshes.</summary>
    public float timer = 5;

    /// <summary>The rising text of the automatic sale.</summary>
    public ProductInfoTips? saleTips;

    /// <summary>The sale shown last by the rising text.</summary>
    public BigInteger LastSaleShown { get; private set; } = new();

    private float _saleTimer;
    private ProductionTask? _task;
    private BigInteger _saleSeen = new();
    private BigInteger _salePending = new();

    private Country? _country;
    private Button? _button;

    /// <summary>The selected country, looked up when not yet known.</summary>
    public Country? country
    {
        get => _country ??= Sample.ItemManager?.GetSelected<Country>();
        set => _country = value;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(ShowInfo);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(ShowInfo);

    protected override void OnDisable()
    {
        _country = null;
        _shownFor = null;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        _saleTimer += Time.deltaTime;
        // a language change is shown at once, not at the next refresh
        if (timer > RefreshSeconds || _shownVersion != GlobalLocalisation.TextVersion)
        {
            timer = 0;
            Refresh();
            CollectSales();
        }
    }

    /// <summary>
    /// Adds up what the production steps' automatic sale earned since the last look, and lets it rise under the bar
    /// at most once per <see cref="SaleSeconds"/>.
    /// </summary>
    private void CollectSales()
    {
        Country? c = country;
        ProductionTask? task = CountryProcesser.Instance?.productionTask;
        if (c == null || task == null || task.Country != c)
            return;
        BigInteger total;
        lock (c.EconomyLock)
            total = task.AutoSaleIncome;
        if (!ReferenceEquals(task, _task))
        {
            // a new task counts from 0; what it earned before the bar saw it is not shown
            _task = task;
            _saleSeen = total;
            return;
        }
        if (total > _saleSeen)
            _salePending += total - _saleSeen;
        _saleSeen = total;
        if (_saleTimer < SaleSeconds || _salePending.Sign <= 0 || saleTips == null)
            return;
        _saleTimer = 0;
        LastSaleShown = _salePending;
        _salePending = new BigInteger();
        Span<char> line = stackalloc char[NumExtensions.SymbolizedLength + 1];
        line[0] = '+';
        saleTips.InitLine(line[..(1 + LastSaleShown.SymbolizeInto(2, line[1..]))]);
    }

    /// <summary>Shows the balance (read under the economy lock) and the income line; sets the currency icon.</summary>
    public void Refresh()
    {
        Country? c = country;
        Money? money = c?.Money;
        if (c == null || money == null)
            return;
        if (iconImage != null)
        {
            Sprite? icon = money.GetIcon();
            if (icon != null && iconImage.sprite != icon)
                iconImage.sprite = icon;
        }
        // a language change rewrites both lines at once (the separator and the rate's unit)
        bool sameTexts = ReferenceEquals(c, _shownFor) && _shownVersion == GlobalLocalisation.TextVersion;
        _shownVersion = GlobalLocalisation.TextVersion;
        if (textMoneyValue != null)
        {
            BigInteger balance;
            lock (c.EconomyLock)
                balance = money.Value;
            // a text is rebuilt only when its amount changed (or the country did)
            if (!sameTexts || _shownBalance is null || _shownBalance != balance)
            {
                _shownBalance = balance;
                textMoneyValue.SetSymbolized(balance, 2);
            }
        }
        if (textOffline != null)
        {
            BigInteger income = c.EarningsPerSecond;
            if (!sameTexts || _shownIncome is null || _shownIncome != income)
            {
                _shownIncome = income;
                textOffline.text = Feedback.Format("lbl.CountryMoneyValue2", string.Empty, NumExtensions.Symbolize(income, 2));
            }
        }
        _shownFor = c;
    }

    private Country? _shownFor;
    private BigInteger? _shownBalance;
    private BigInteger? _shownIncome;
    private int _shownVersion = -1;

    private void ShowInfo()
    {
        Money? money = country?.Money;
        if (money == null)
            return;
        Feedback.Ordinary();
        Vector3 p = transform.position;
        BubbleItemPanel.Show(new Vector2(p.X, p.Y), spacing, money.GetIcon(), money.Name, money.Description,
            Feedback.Text("lbl.MoneyGetInfo"), null);
    }

    public const float Width = 300;
    public const float Height = 84;

    /// <summary>
    /// The bar of one currency: a white pill with the currency's icon, the balance and the income line under it,
    /// pressable as a whole. It is the template "Money" + the currency's id.
    /// </summary>
    public static ShowCountryMoneyValue Build(GameObject? parent, int moneyId)
    {
        GameObject root = UiObject.Create("Money" + moneyId.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        RectTransform rt = root.Rect();
        rt.sizeDelta = new Vector2(Width, Height);
        HudKit.Pill(root, Width, Height);
        Image hit = root.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0);
        Button button = root.AddComponent<Button>();
        button.targetGraphic = hit;
        ShowCountryMoneyValue bar = root.AddComponent<ShowCountryMoneyValue>();
        RectTransform iconBox = UiKit.Box(root, "Icon", new Vector2(64, 64), new Vector2(14 + 32, 0), new Vector2(0, 0.5f));
        Image icon = iconBox.gameObject.AddComponent<Image>();
        icon.sprite = SpriteLibrary.Shared.Get("money");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        bar.iconImage = icon;
        bar.textMoneyValue = HudKit.Text(root, "Amount", UiKit.AmountSize + 4, Palette.Text, new Vector2(200, 44), new Vector2(50, 14), TextAnchor.MiddleLeft);
        bar.textOffline = HudKit.Text(root, "Income", UiKit.CaptionSize, Palette.TextSecondary, new Vector2(200, 30), new Vector2(50, -22), TextAnchor.MiddleLeft);
        // the sale rises a little at the bar's right end, inside the bar: below it lies the next area's marker
        const float saleRise = 18;
        RectTransform sale = UiKit.Box(root, "SaleTips", new Vector2(120, 30), new Vector2(Width / 2 - 16 - 60, -Height / 2 + 8 + 15));
        bar.saleTips = sale.gameObject.AddComponent<ProductInfoTips>();
        bar.saleTips.rise = saleRise;
        bar.saleTips.tipsText = UiKit.Label(sale.gameObject, "Label", string.Empty, UiKit.BodySize, Palette.Success, TextAnchor.MiddleRight);
        bar.saleTips.tipsText.raycastTarget = false;
        bar.saleTips.tipsText.gameObject.SetActive(false);
        return bar;
    }
}
