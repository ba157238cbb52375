using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>The bar at the top of the country screen: the country's money with its icon, in the short form.</summary>
public sealed class CountryMoneyBar : Component
{
    public Image? icon;
    public Text? amount;
    public Country? country;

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
        return moneyBar;
    }

    protected override void Start()
    {
        GameManager.SafeAddListener<MoneyChangedMessage>(OnMoneyChanged);
        _listening = true;
    }

    protected override void Update()
    {
        if (country != null)
            return;
        Country? c = CountryMap.Instance?.country;
        if (c != null)
            SetCountry(c);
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
