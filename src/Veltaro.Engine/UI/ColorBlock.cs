using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Tints of a selectable's target graphic per state, faded over <see cref="fadeDuration"/>.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(245, 245, 245),
        pressedColor = new Color(200, 200, 200),
        disabledColor = new Color(200, 200, 200, 128),
        fadeDuration = 0.1f,
    };
}
