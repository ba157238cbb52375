namespace Veltaro.Countries.Components;

/// <summary>The country screen's objects: the map's scroll view and the head-up layer.</summary>
public static class CountryScene
{
    public const int MapSortingOrder = 0;
    public const int HudSortingOrder = 100;

    /// <summary>
    /// The scroll view that holds the map; its initializer builds the map once the samples are ready. The scene's
    /// input controller comes first: the view zooms by its wheel and pinch, and the map shows the compass while it
    /// reports a drag.
    /// </summary>
    public static CountryMapInitializer BuildMapView()
    {
        if (InputController.Instance == null)
            new GameObject("InputController").AddComponent<InputController>();
        Canvas canvas = UiKit.Canvas("MapCanvas", null, MapSortingOrder);
        ScreenLayer.Tag(canvas);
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
    /// The screen's head-up layer: the top bar (money bar and the player's counters), the bottom bar of module
    /// buttons and the side column, the compass, the level tips that drift up from the plots, the module flight and
    /// the star notice (a pulsing star at the right under the top bar while a plot can raise its star; the building
    /// dialog takes the notice's second badge into its own card).
    /// </summary>
    public static Canvas BuildHud()
    {
        Canvas hud = UiKit.Canvas("HudCanvas", null, HudSortingOrder);
        // on a landscape window the layer keeps to the phone-wide play column in the middle, its bars along its edges
        hud.maxWidth = Canvas.DefaultReferenceWidth;
        ScreenLayer.Tag(hud);
        CountryHud.Build(hud.gameObject);
        BuildCompass(hud.gameObject);
        Veltaro.Buildings.Components.UplevelTipsManager.Build(hud.gameObject);
        var notice = Veltaro.Buildings.Components.UpstarNoticeEffect.Build(hud.gameObject);
        notice.Rect().anchorMin = notice.Rect().anchorMax = notice.Rect().pivot = Vector2.One;
        notice.Rect().anchoredPosition = new Vector2(-UiKit.SafeMargin - 8, -UiKit.SafeMargin - CountryHud.TopBarHeight - 20);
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
