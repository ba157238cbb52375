namespace Veltaro.UI.Components;

/// <summary>The red shortage marker of a product row, set only where it changed.</summary>
public static class ShortageMark
{
    /// <summary>Pulsing (the pulse sprite at the pulse's <paramref name="alpha"/>) for a product nobody makes, plain and full red otherwise.</summary>
    public static void Show(Image mark, bool nobodyMakes, Sprite? pulseSprite, Sprite? plainSprite, float alpha)
    {
        Sprite? s = nobodyMakes ? pulseSprite : plainSprite;
        if (s != null && mark.sprite != s)
            mark.sprite = s;
        // the sprites are plain shapes: the shortage colour is the tint
        Color c = Palette.Refusal.WithAlpha(nobodyMakes ? alpha : 1f);
        if (mark.color != c)
            mark.color = c;
    }
}
