namespace Veltaro.PropsPanels.Components;

/// <summary>The props panels' pictures and badges: the running boost's icon by multiplier and the quality grades.</summary>
public static class PropsArt
{
    /// <summary>Grades a quality badge row has (1 to 5).</summary>
    public const int QualityGrades = 5;

    /// <summary>The icon of a running boost: "Props/image_item_" + min(multiplier, 50) + "x300s".</summary>
    public static string EffectIconName(int multiplier) =>
        "Props/image_item_" + Math.Min(multiplier, 50).ToString(CultureInfo.InvariantCulture) + "x300s";

    /// <summary>The badge index of a running boost (0 up to 2x, 1 to 5x, 2 to 10x, 3 to 20x, 4 above).</summary>
    public static int EffectQualityIndex(int multiplier) => multiplier switch
    {
        <= 2 => 0,
        <= 5 => 1,
        <= 10 => 2,
        <= 20 => 3,
        _ => 4,
    };

    /// <summary>The same grade counted from 1 (1 to 5).</summary>
    public static int Multiplier2Quality(int multiplier) => EffectQualityIndex(multiplier) + 1;

    /// <summary>Shows the child at <paramref name="index"/> (clamped to the children) and hides the others.</summary>
    public static void ShowQuality(GameObject? container, int index)
    {
        if (container == null)
            return;
        int n = container.transform.childCount;
        if (n == 0)
            return;
        int shown = Math.Clamp(index, 0, n - 1);
        for (int i = 0; i < n; i++)
            container.transform.GetChild(i).gameObject.SetActive(i == shown);
    }

    /// <summary>A badge row: one child per grade, each a row of that many stars.</summary>
    public static GameObject QualityBadges(GameObject parent, Vector2 size, Vector2 position)
    {
        RectTransform box = UiKit.Box(parent, "Quality", size, position);
        for (int g = 1; g <= QualityGrades; g++)
        {
            RectTransform grade = UiKit.Box(box.gameObject, "Q" + g.ToString(CultureInfo.InvariantCulture), size);
            float star = MathF.Min(size.Y, size.X / QualityGrades);
            float x0 = -(g - 1) * star / 2;
            for (int i = 0; i < g; i++)
            {
                RectTransform s = UiKit.Box(grade.gameObject, "Star" + i.ToString(CultureInfo.InvariantCulture), new Vector2(star, star), new Vector2(x0 + i * star, 0));
                Image img = s.gameObject.AddComponent<Image>();
                img.sprite = SpriteLibrary.Shared.Get("star");
                img.raycastTarget = false;
            }
        }
        return box.gameObject;
    }

    /// <summary>An icon image of that size.</summary>
    public static Image Icon(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        Image img = rt.gameObject.AddComponent<Image>();
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }
}
