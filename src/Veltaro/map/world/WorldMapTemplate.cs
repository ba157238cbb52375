namespace Veltaro.Worlds.Components;

/// <summary>
/// The world map's template ("WorldMap" + sid): an empty strip (its bars are placed by <see cref="WorldMap.Init"/>)
/// with the button for countries still to come at its top, above the last country.
/// </summary>
public static class WorldMapTemplate
{
    /// <summary>Space above the button for countries still to come, at the top of the strip.</summary>
    public const float NotOpenGap = 30;

    public static WorldMap Build(string name, World? world)
    {
        RectTransform root = UiObject.Create(name).Rect();
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 1);
        root.pivot = new Vector2(0.5f, 1);
        root.sizeDelta = new Vector2(720, 1280);
        WorldMap map = root.gameObject.AddComponent<WorldMap>();

        // the countries still to come lie above the top country: the strip grows upwards as countries open
        Button more = UiKit.SecondaryButton(root.gameObject, "NotOpenCountryButton", Feedback.Text("world.MoreCountries"), new Vector2(560, 96));
        UiKit.Localise(more, "world.MoreCountries");
        RectTransform rt = more.Rect();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -NotOpenGap);
        map.notOpenCountryButton = more;
        return map;
    }
}
