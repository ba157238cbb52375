using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// The bar at the top of the country screen: the country's money with its icon, in the short form, the income a
/// second under it, and what the automatic sale brings rising under the bar, so the player sees where money
/// comes from (a sale may be large: when a building's consumption drops, by a star raise, a stop or a recipe
/// change, the stock it kept in reserve is sold in one step).
/// </summary>
public sealed class CountryMoneyBar : Component
{
    /// <summary>Seconds between two looks at the income and the sales.</summary>
    public const float RefreshSeconds = 0.35f;

    /// <summary>Seconds between two rising sale texts; the sales in between are added up.</summary>
    public const float SaleSeconds = 1f;

    public Image? icon;
    public Text? amount;
    public Country? country;

    /// <summary>The income a second ("lbl.CountryMoneyValue2").</summary>
    public Text? incomeText;

    /// <summary>The rising text of the automatic sale.</summary>
    public ProductInfoTips? saleTips;

    /// <summary>The sale shown last by the rising text.</summary>
    public BigInteger LastSaleShown { get; private set; } = new();

    private float _timer;
    private float _saleTimer;
    private ProductionTask? _task;
    private BigInteger _saleSeen = new();
    private BigInteger _salePending = new();

    private bool _listening;
    private int _moneyId;

    public static CountryMoneyBar Build(GameObject parent)
    {
        RectTransform bar = UiKit.Box(parent, "MoneyBar", new Vector2(340, 76), new Vector2(0, -UiKit.SafeMargin), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        RectTransform shadow = UiKit.Box(bar.gameObject, "Shadow", new Vector2(340, 76), new Vector2(0, -4));
        Image sh = shadow.gameObject.AddComponent<Image>();
        sh.color = new Color(0, 0, 0, 51);
        sh.cornerRadius = 38;
        sh.raycastTarget = false;
        RectTransform face = UiKit.Box(bar.gameObject, "Face", new Vector2(340, 76));
        Image f = face.gameObject.AddComponent<Image>();
        f.color = Palette.Card;
        f.cornerRadius = 38;
        f.raycastTarget = false;
        RectTransform iconBox = UiKit.Box(face.gameObject, "Icon", new Vector2(64, 64), new Vector2(-130, 0));
        Image i = iconBox.gameObject.AddComponent<Image>();
        i.sprite = SpriteLibrary.Shared.Get("money");
        i.raycastTarget = false;
        RectTransform textBox = UiKit.Box(face.gameObject, "Amount", new Vector2(230, 64), new Vector2(30, 0));
        Text t = textBox.gameObject.AddComponent<Text>();
        t.fontSize = UiKit.AmountSize + 4;
        t.color = Palette.Text;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        t.text = "0";
        CountryMoneyBar moneyBar = bar.gameObject.AddComponent<CountryMoneyBar>();
        moneyBar.icon = i;
        moneyBar.amount = t;
        moneyBar.incomeText = UiKit.Label(UiKit.Box(bar.gameObject, "Income", new Vector2(340, 30), new Vector2(0, -54)).gameObject,
            "Label", string.Empty, UiKit.CaptionSize, Palette.Text);
        moneyBar.incomeText.raycastTarget = false;
        RectTransform sale = UiKit.Box(bar.gameObject, "SaleTips", new Vector2(340, 36), new Vector2(0, -190));
        moneyBar.saleTips = sale.gameObject.AddComponent<ProductInfoTips>();
        moneyBar.saleTips.tipsText = UiKit.Label(sale.gameObject, "Label", string.Empty, UiKit.BodySize, Palette.Success);
        moneyBar.saleTips.tipsText.raycastTarget = false;
        moneyBar.saleTips.tipsText.gameObject.SetActive(false);
        return moneyBar;
    }

    protected override void Start()
    {
        GameManager.SafeAddListener<MoneyChangedMessage>(OnMoneyChanged);
        _listening = true;
    }

    protected override void Update()
    {
        if (country == null)
        {
            Country? c = CountryMap.Instance?.country;
            if (c != null)
                SetCountry(c);
            return;
        }
        _timer += Time.deltaTime;
        _saleTimer += Time.deltaTime;
        if (_timer < RefreshSeconds)
            return;
        _timer = 0;
        if (incomeText != null)
            incomeText.text = Feedback.Format("lbl.CountryMoneyValue2", string.Empty, (country.MoneyPerMinute / 60).Symbolize(2));
        CollectSales();
    }

    /// <summary>
    /// Adds up what the production steps' automatic sale earned since the last look, and lets it rise under the bar
    /// at most once per <see cref="SaleSeconds"/>.
    /// </summary>
    private void CollectSales()
    {
        ProductionTask? task = CountryProcesser.Instance?.productionTask;
        if (task == null || task.Country != country)
            return;
        BigInteger total;
        lock (task.Country.EconomyLock)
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
        saleTips.Init(["+" + LastSaleShown.Symbolize(2)]);
    }

    public void SetCountry(Country c)
    {
        country = c;
        _moneyId = c.moneyId;
        if (icon != null)
            icon.sprite = c.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        Refresh();
    }

    /// <summary>Shows the balance, read under the country's economy lock (the production step changes it).</summary>
    public void Refresh()
    {
        Money? money = country?.Money;
        if (money == null || amount == null)
            return;
        amount.text = NumExtensions.Symbolize(CountryMap.ReadBalance(country, money), 2);
    }

    private bool OnMoneyChanged(BaseMessage message)
    {
        if (message is MoneyChangedMessage m && country != null && m.moneyId == _moneyId)
            Refresh();
        return true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            GameManager.SafeRemoveListener<MoneyChangedMessage>(OnMoneyChanged);
        _listening = false;
    }
}
