namespace Veltaro.Prizes.Components;

/// <summary>The prize dialogs' shared pieces: the picture, the turning rays behind it, the advert button in the footer.</summary>
public static class PrizeArt
{
    /// <summary>The footer's one button: it watches an advert of the type for the prize.</summary>
    public static PriceButton AdvertFooter(DialogShell shell, string name, AdvertType type)
    {
        RectTransform footer = shell.Footer(100);
        PriceButton advert = PriceButton.Build(footer.gameObject, name, PriceKind.Advert, "btn.ViewAds", new Vector2(280, 96), Vector2.Zero);
        AdvertisingButton.On(advert, type);
        return advert;
    }

    public static Image Picture(GameObject parent, string name, string sprite, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        Image img = PictureKit.Icon(rt.gameObject, sprite);
        return img;
    }

    /// <summary>A picture placed freely (outside the layout).</summary>
    public static Image Icon(GameObject parent, string name, string sprite, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        Image img = PictureKit.Icon(rt.gameObject, sprite);
        return img;
    }

    /// <summary>Rays behind a prize's picture, turned by the dialog.</summary>
    public static RectTransform Rays(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.ignoreLayout = true;
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = Palette.Gold.WithAlpha(0.6f);
        img.raycastTarget = false;
        return rt;
    }

    /// <summary>The rays' picture, once the art is loaded.</summary>
    public static void EnsureRays(RectTransform?[] rects)
    {
        foreach (RectTransform? r in rects)
        {
            if (r?.GetComponent<Image>() is { sprite: null } img)
                img.sprite = ResManager.GetIcon<LeaderTemplate>("Leader/rays");
        }
    }

    /// <summary>Turns every object by <paramref name="degrees"/> about the axis out of the screen (clockwise).</summary>
    public static void Turn(RectTransform?[] rects, float degrees)
    {
        foreach (RectTransform? r in rects)
        {
            if (r == null)
                continue;
            r.localRotationZ = (r.localRotationZ - degrees) % 360f;
        }
    }
}
