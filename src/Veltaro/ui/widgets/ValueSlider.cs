namespace Veltaro.UI.Components;

/// <summary>
/// The slider a player drags to choose a value: a rounded grey track, its coloured fill and a round handle that stays
/// on the track at both ends (the fill reaches the handle's centre, give or take what the handle covers).
/// </summary>
public static class ValueSlider
{
    /// <summary>Makes the slider "name" under <paramref name="parent"/>, 44 px tall; the caller sets its range and value.</summary>
    public static Slider Build(GameObject parent, string name, float width, Vector2? position = null)
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(width, 44), position);
        RectTransform track = UiKit.Box(box.gameObject, "Track", new Vector2(width, 16));
        Image back = track.gameObject.AddComponent<Image>();
        back.color = Color.Hex("#E3E8EC");
        back.cornerRadius = 8;
        Image hit = box.gameObject.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0);
        RectTransform area = UiKit.Box(box.gameObject, "Fill Area", new Vector2(width, 16));
        RectTransform fill = UiKit.Stretched(area.gameObject, "Fill");
        Image f = fill.gameObject.AddComponent<Image>();
        f.color = Palette.Secondary;
        f.cornerRadius = 8;
        f.raycastTarget = false;
        // the knob's centre runs half a knob in from each end, so that at 0 and 100 % it sits on the track's end
        const float knob = 44;
        RectTransform handleArea = UiKit.Stretched(box.gameObject, "Handle Slide Area");
        handleArea.offsetMin = new Vector2(knob / 2, 0);
        handleArea.offsetMax = new Vector2(-knob / 2, 0);
        Image h = RoundHandle(handleArea, knob, Palette.Header);
        Slider s = box.gameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        return s;
    }

    /// <summary>
    /// The round handle ("Handle") of a slider in its slide area, <paramref name="width"/> wide: the slider stretches
    /// it over the area's height.
    /// </summary>
    public static Image RoundHandle(RectTransform area, float width, Color color)
    {
        RectTransform handle = UiKit.Box(area.gameObject, "Handle", new Vector2(width, 0));
        Image h = handle.gameObject.AddComponent<Image>();
        h.sprite = SpriteLibrary.Shared.Get("circle");
        h.color = color;
        return h;
    }
}
