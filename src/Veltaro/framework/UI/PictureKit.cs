namespace Veltaro;

/// <summary>
/// The pictures panels are drawn with: a nine-sliced card or frame over its object's rectangle, a card tile that
/// is one button, a plain rounded plate, an icon, and a mark (a badge, a ring, a dot) that only shows and lets
/// presses through.
/// </summary>
public static class PictureKit
{
    /// <summary>A nine-sliced picture of the sprite over the object's rectangle, tinted with the colour when one is given.</summary>
    public static Image Sliced(GameObject go, string spriteName, Color? color = null)
    {
        Image image = go.AddComponent<Image>();
        image.sprite = SpriteLibrary.Shared.Get(spriteName);
        image.type = ImageType.Sliced;
        if (color is { } tint)
            image.color = tint;
        return image;
    }

    /// <summary>Makes the object a card tile pressed as one button: the sliced card sprite in the colour is its face.</summary>
    public static Button CardButton(GameObject go, Color? color = null)
    {
        Image face = Sliced(go, "card", color);
        Button button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>A picture of the sprite in the colour that presses go through to what lies under it.</summary>
    public static Image Mark(GameObject go, string spriteName, Color color)
    {
        Image image = go.AddComponent<Image>();
        image.sprite = SpriteLibrary.Shared.Get(spriteName);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A plain plate in the colour with rounded corners over the object's rectangle.</summary>
    public static Image Plate(GameObject go, float cornerRadius, Color color)
    {
        Image image = go.AddComponent<Image>();
        image.sprite = SpriteLibrary.Shared.Get("white");
        image.cornerRadius = cornerRadius;
        image.color = color;
        return image;
    }

    /// <summary>
    /// An icon over the object's rectangle: the sprite (or, without a name, the one set later) keeps its proportions
    /// and presses go through it.
    /// </summary>
    public static Image Icon(GameObject go, string? spriteName = null)
    {
        Image image = go.AddComponent<Image>();
        if (spriteName != null)
            image.sprite = SpriteLibrary.Shared.Get(spriteName);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }
}
