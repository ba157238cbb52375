namespace Veltaro.Worlds.Components;

/// <summary>
/// The world screen, built by code: the sky, the money strip along the top, the title row with the way back to the
/// country, the scrolling map of the countries under it and the unlock dialog. The production loop of the last country entered keeps running meanwhile.
/// </summary>
public static class WorldScene
{
    /// <summary>Room kept at the top right for the settings button.</summary>
    public const float SettingsRoom = 80;

    public static Canvas Build()
    {
        Canvas canvas = UiKit.Canvas("WorldCanvas");
        RectTransform sky = UiKit.Stretched(canvas.gameObject, "Sky");
        Image skyImg = sky.gameObject.AddComponent<Image>();
        skyImg.color = Palette.SkyLight;
        skyImg.raycastTarget = false;

        WorldNavigationBar.Build(canvas.gameObject, SettingsRoom);
        // the title and the way back to the country, under the strip
        float stripBottom = UiKit.SafeMargin * 2 + WorldNavigationBar.Height;
        WorldTitleBar.Build(canvas.gameObject, stripBottom);

        // the map's scroll view below the title
        RectTransform view = UiKit.Stretched(canvas.gameObject, "MapView");
        view.offsetMax = new Vector2(0, -(stripBottom + WorldTitleBar.Height + UiKit.SafeMargin / 2));
        view.gameObject.AddComponent<Image>().color = Color.White.WithAlpha(0.01f);
        view.gameObject.AddComponent<RectMask2D>();
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = view;
        WorldMapInitializer init = view.gameObject.AddComponent<WorldMapInitializer>();
        init.scrollRect = scroll;

        UnlockCountryPanel.Build();
        // a guide paused on the country screen goes on here
        new GameObject("ContinueGuide").AddComponent<ContinueGuideHook>();
        return canvas;
    }
}
