namespace Veltaro.Buildings.Components;

/// <summary>Small builders shared by the building dialogs (their texts and sounds go through <see cref="Feedback"/>).</summary>
internal static class BuildingUi
{
    /// <summary>The country's money held now, read once so every decision of a refresh uses the same value.</summary>
    public static BigInteger MoneyNow(ICountryEconomy? country) => country?.Money?.Value ?? new BigInteger();

    /// <summary>An image of a fixed size.</summary>
    public static Image Icon(GameObject parent, string name, Vector2 size, Vector2 position, string? sprite = null)
    {
        Image img = UiKit.Box(parent, name, size, position).gameObject.AddComponent<Image>();
        if (sprite != null)
            img.sprite = SpriteLibrary.Shared.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label in a box of a fixed size.</summary>
    public static Text Label(GameObject parent, string name, Vector2 size, Vector2 position, string text, int fontSize, Color? color = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        RectTransform box = UiKit.Box(parent, name, size, position);
        Text t = box.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Palette.Text;
        t.alignment = anchor;
        t.raycastTarget = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(LayoutCheck.MinimumSize, fontSize - 8);
        t.resizeTextMaxSize = fontSize;
        return t;
    }

    /// <summary>A column of <paramref name="width"/> whose height follows its children.</summary>
    public static RectTransform FittedColumn(GameObject parent, string name, float width)
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(width, 10));
        // the children's own heights (rows, the flows' sections), in one layout pass
        Layouts.Column(box.gameObject, 6, TextAnchor.UpperCenter, controlHeight: true);
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return box;
    }

    /// <summary>A soft grey-blue rounded panel inside a card, for grouping rows.</summary>
    public static RectTransform Inset(GameObject parent, string name, Vector2 size, Vector2 position, Color? tint = null)
    {
        RectTransform box = UiKit.Box(parent, name, size, position);
        Image img = box.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("card");
        img.type = ImageType.Sliced;
        img.color = tint ?? Color.Hex("#ECEFF1");
        img.raycastTarget = false;
        return box;
    }

    /// <summary>A horizontal progress bar (a slider that does not take input).</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 size, Vector2 position, Color fill)
    {
        RectTransform box = UiKit.Box(parent, name, size, position);
        Image back = box.gameObject.AddComponent<Image>();
        back.sprite = SpriteLibrary.Shared.Get("card");
        back.type = ImageType.Sliced;
        back.color = Color.Hex("#CFD8DC");
        RectTransform area = UiKit.Stretched(box.gameObject, "Fill Area");
        RectTransform fillRt = UiKit.Stretched(area.gameObject, "Fill");
        Image f = fillRt.gameObject.AddComponent<Image>();
        f.sprite = SpriteLibrary.Shared.Get("card");
        f.type = ImageType.Sliced;
        f.color = fill;
        f.raycastTarget = false;
        Slider s = box.gameObject.AddComponent<Slider>();
        s.fillRect = fillRt;
        s.interactable = false;
        return s;
    }
}
