/*
 * Builds the marker's object tree in code and returns its AreaButton with rim, price, currency
 * icon and picture already wired. No click listener or real price is set here: AreaButton.Init
 * places the marker and attaches OnClick to the face's button, and Refresh fills in price and
 * icons, so a caller needs both after Build. Rim, shadow and face are siblings under the root,
 * while badge, icon and price hang under the face.
 */
namespace Veltaro.Countries.Components;

/// <summary>The area marker: a white tag with the area's picture and a lock, the price with its currency icon, and a green rim while it can be unlocked.</summary>
public static class AreaMarkerTemplate
{
    public static readonly Vector2 Size = new(230, 96);

    public static AreaButton Build(GameObject? parent = null)
    {
        RectTransform root = UiObject.Create("AreaButton", parent).Rect();
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 0.5f);
        root.sizeDelta = Size;
        AreaButton marker = root.gameObject.AddComponent<AreaButton>();

        // 16 larger than the tag both ways, so 8 units show on each side; a separate object
        // because AreaButton toggles and pulses it without moving the face.
        RectTransform glow = UiKit.Box(root.gameObject, "Unlockable", Size + new Vector2(16, 16));
        Image g = glow.gameObject.AddComponent<Image>();
        g.color = Palette.Success;
        g.cornerRadius = 28;
        // The face alone stays a tap target; the other graphics opt out so they cannot cover its
        // button.
        g.raycastTarget = false;

        RectTransform shadow = UiKit.Box(root.gameObject, "Shadow", Size, new Vector2(0, -4));
        Image sh = shadow.gameObject.AddComponent<Image>();
        sh.color = new Color(0, 0, 0, 51);
        sh.cornerRadius = 22;
        sh.raycastTarget = false;

        RectTransform face = UiKit.Box(root.gameObject, "Face", Size);
        Image f = face.gameObject.AddComponent<Image>();
        f.color = Palette.Card;
        f.cornerRadius = 22;
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = f;
        // the guide presses the marker as its name ("area_" + sid) + "_unlock"
        Veltaro.Guides.Components.GuideNodeEvent.On(face.gameObject, string.Empty, "unlock", button, root.gameObject);

        // the area's own picture (its marker medallion), locked by a small padlock at its foot
        RectTransform badge = UiKit.Box(face.gameObject, "LockBadge", new Vector2(84, 84), new Vector2(-Size.X / 2 + 46, 0));
        // Radius 42 is half the 84 box, giving a circle; centred at -115 + 46 = -69, it starts 4
        // units inside the tag's left edge.
        Image b = badge.gameObject.AddComponent<Image>();
        b.color = Palette.Header;
        b.cornerRadius = 42;
        b.raycastTarget = false;
        RectTransform lockIcon = UiKit.Box(badge.gameObject, "Lock", new Vector2(40, 40), new Vector2(26, -26));
        Image l = lockIcon.gameObject.AddComponent<Image>();
        l.sprite = SpriteLibrary.Shared.Get("lock");
        l.raycastTarget = false;

        RectTransform icon = UiKit.Box(face.gameObject, "Icon", new Vector2(44, 44), new Vector2(-8, 0));
        Image i = icon.gameObject.AddComponent<Image>();
        i.sprite = SpriteLibrary.Shared.Get("money");
        i.raycastTarget = false;

        // Spans 16 to 116 from the centre, just after the icon, which ends at 14.
        RectTransform priceBox = UiKit.Box(face.gameObject, "Price", new Vector2(100, 60), new Vector2(66, 0));
        Text price = priceBox.gameObject.AddComponent<Text>();
        price.fontSize = UiKit.AmountSize;
        price.color = Palette.Text;
        price.alignment = TextAnchor.MiddleLeft;
        price.horizontalOverflow = HorizontalWrapMode.Overflow;
        price.resizeTextForBestFit = true;
        price.resizeTextMinSize = UiKit.CaptionSize - 4;
        price.resizeTextMaxSize = UiKit.AmountSize;
        price.raycastTarget = false;

        marker.unlockable = glow.gameObject;
        marker.unlockMoneyText = price;
        marker.iconImage = i;
        marker.pictureImage = b;
        return marker;
    }
}
