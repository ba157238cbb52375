namespace Veltaro.Buildings.Components;

/// <summary>Small builders shared by the building dialogs (their texts and sounds go through <see cref="Feedback"/>).</summary>
internal static class BuildingUi
{
    /// <summary>The country's money held now, read once so every decision of a refresh uses the same value.</summary>
    public static BigInteger MoneyNow(ICountryEconomy? country) => country?.Money?.Value ?? new BigInteger();

    /// <summary>An image of a fixed size.</summary>
    public static Image Icon(GameObject parent, string name, Vector2 size, Vector2 position, string? sprite = null) =>
        UiKit.Icon(parent, name, sprite, size, position);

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

    /// <summary>
    /// The head of a building dialog, centred across its card: the building's picture <paramref name="iconSize"/>
    /// square, its name and its row of stars, each centred at its depth below <paramref name="top"/>.
    /// </summary>
    public static (Image icon, Text name, StarGrid stars) Heading(GameObject card, float top, float iconSize, float iconDepth, float nameWidth, float nameDepth, float starsDepth)
    {
        Image icon = Icon(card, "Icon", new Vector2(iconSize, iconSize), new Vector2(0, top - iconDepth));
        Text name = Label(card, "NameText", new Vector2(nameWidth, 44), new Vector2(0, top - nameDepth), string.Empty, UiKit.AmountSize, Palette.Text);
        StarGrid stars = StarGrid.Build(card, "StarGrid", 40);
        RectTransform rt = stars.Rect();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(300, 44);
        rt.anchoredPosition = new Vector2(0, top - starsDepth);
        return (icon, name, stars);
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
