using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>The country screen's objects: the map's scroll view, the money bar and the compass.</summary>
public static class CountryScene
{
    public const int MapSortingOrder = 0;
    public const int HudSortingOrder = 100;

    /// <summary>The scroll view that holds the map; its initializer builds the map once the samples are ready.</summary>
    public static CountryMapInitializer BuildMapView()
    {
        Canvas canvas = UiKit.Canvas("MapCanvas", null, MapSortingOrder);
        RectTransform view = UiKit.Stretched(canvas.gameObject, "MapView");
        Image sea = view.gameObject.AddComponent<Image>();
        // invisible (the screen is cleared to the sea colour) but it catches the presses that drag the map
        sea.color = Palette.Sky.WithAlpha(0);
        RectTransform viewport = UiKit.Stretched(view.gameObject, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        ZoomableScrollRect scroll = view.gameObject.AddComponent<ZoomableScrollRect>();
        scroll.viewport = viewport;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.inertia = true;
        CountryMapZoomer zoomer = view.gameObject.AddComponent<CountryMapZoomer>();
        zoomer.scrollRect = scroll;
        CountryMapInitializer init = view.gameObject.AddComponent<CountryMapInitializer>();
        init.scrollRect = scroll;
        view.gameObject.AddComponent<CountryRageStatausCameras>();
        return init;
    }

    /// <summary>
    /// The screen's head-up layer: the money bar at the top, the compass, the level tips that drift up from the
    /// plots, and the star notice (a pulsing star at the top right while a plot can raise its star; the building
    /// dialog takes the notice's second badge into its own card).
    /// </summary>
    public static Canvas BuildHud()
    {
        Canvas hud = UiKit.Canvas("HudCanvas", null, HudSortingOrder);
        CountryMoneyBar.Build(hud.gameObject);
        BuildCompass(hud.gameObject);
        Veltaro.Buildings.Components.UplevelTipsManager.Build(hud.gameObject);
        var notice = Veltaro.Buildings.Components.UpstarNoticeEffect.Build(hud.gameObject);
        notice.Rect().anchorMin = notice.Rect().anchorMax = notice.Rect().pivot = Vector2.One;
        notice.Rect().anchoredPosition = new Vector2(-UiKit.SafeMargin - 40, -UiKit.SafeMargin - 38);
        return hud;
    }

    public static CountryMapCompass BuildCompass(GameObject parent)
    {
        RectTransform root = UiKit.Box(parent, "Compass", new Vector2(110, 110), Vector2.Zero, Vector2.Zero);
        CountryMapCompass compass = root.gameObject.AddComponent<CountryMapCompass>();
        RectTransform container = UiKit.Stretched(root.gameObject, "Container");
        RectTransform axis = UiKit.Box(container.gameObject, "Axis", new Vector2(110, 110));
        Image arrow = axis.gameObject.AddComponent<Image>();
        MapArt.EnsureSprites();
        arrow.sprite = SpriteLibrary.Shared.Get(MapArt.Arrow);
        arrow.raycastTarget = false;
        // the icons sit in the badge's round face (above the point) and are kept upright while the arrow turns
        RectTransform area = UiKit.Box(axis.gameObject, "AreaIcon", new Vector2(50, 50), new Vector2(0, 9));
        Image ai = area.gameObject.AddComponent<Image>();
        ai.sprite = SpriteLibrary.Shared.Get("lock");
        ai.raycastTarget = false;
        RectTransform deed = UiKit.Box(axis.gameObject, "DeedIcon", new Vector2(54, 54), new Vector2(0, 9));
        Image di = deed.gameObject.AddComponent<Image>();
        di.sprite = SpriteLibrary.Shared.Get("plot_empty");
        di.raycastTarget = false;
        compass.container = container.gameObject;
        compass.axis = axis;
        compass.areaIcon = area.gameObject;
        compass.deedIcon = deed.gameObject;
        return compass;
    }
}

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
