namespace Veltaro.UI.Components;

/// <summary>The head-up layer's small building blocks: the white shadowed pill, a plain label, a counter pill.</summary>
public static class HudKit
{
    /// <summary>A white pill with a soft shadow under it, filling its parent's rectangle, drawn behind everything else.</summary>
    public static void Pill(GameObject parent, float width, float height)
    {
        RectTransform shadow = UiKit.Box(parent, "Shadow", new Vector2(width, height), new Vector2(0, -4));
        Image sh = shadow.gameObject.AddComponent<Image>();
        sh.color = new Color(0, 0, 0, 51);
        sh.cornerRadius = height / 2;
        sh.raycastTarget = false;
        RectTransform face = UiKit.Box(parent, "Face", new Vector2(width, height));
        Image f = face.gameObject.AddComponent<Image>();
        f.color = Palette.Card;
        f.cornerRadius = height / 2;
        f.raycastTarget = false;
    }

    /// <summary>The hidden red dot at the top-right corner of a round button, shown while something waits there.</summary>
    public static GameObject Badge(GameObject button, string name = "Badge")
    {
        RectTransform box = UiKit.Box(button, name, new Vector2(26, 26), new Vector2(-8, -8), Vector2.One);
        PictureKit.Mark(box.gameObject, "circle", Palette.Refusal);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    public static Text Text(GameObject parent, string name, int size, Color color, Vector2 box, Vector2 position, TextAnchor alignment)
    {
        RectTransform rt = UiKit.Box(parent, name, box, position);
        Text t = rt.gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        t.text = "0";
        return t;
    }

    /// <summary>
    /// Puts a light pill behind a caption of the head-up layer, around its text, drawn just before it: over the bare
    /// map (trees, roads, the fog) the caption would have nothing to read on.
    /// </summary>
    public static Image Backing(Text caption)
    {
        GameObject parent = caption.gameObject.parent!;
        RectTransform rt = UiObject.Create(caption.gameObject.name + "Back", parent).Rect();
        rt.SetSiblingIndex(caption.rectTransform.GetSiblingIndex());
        Image pill = rt.gameObject.AddComponent<Image>();
        pill.color = Palette.Card.WithAlpha(0.85f);
        pill.raycastTarget = false;
        FitBacking fit = caption.gameObject.AddComponent<FitBacking>();
        fit.caption = caption;
        fit.pill = rt;
        return pill;
    }

    /// <summary>Keeps a caption's pill around the caption's text, and a little room, as the text changes.</summary>
    private sealed class FitBacking : Component
    {
        public const float Room = 4;

        public Text? caption;
        public RectTransform? pill;
        private RectF _placed;

        protected override void Update()
        {
            if (caption == null || pill == null || pill.parent is not RectTransform parent)
                return;
            RectTransform c = caption.rectTransform;
            RectF lines = caption.GetTextBounds();
            Vector3 at = c.localPosition;
            var place = new RectF(at.X + lines.X - Room, at.Y + lines.Y - Room / 2, lines.Width + 2 * Room, lines.Height + Room);
            if (place == _placed)
                return;
            _placed = place;
            // placed from the parent's pivot, where the caption's own position is measured from
            pill.anchorMin = pill.anchorMax = parent.pivot;
            pill.pivot = new Vector2(0.5f, 0.5f);
            pill.sizeDelta = new Vector2(place.Width, place.Height);
            pill.anchoredPosition = new Vector2(place.X + place.Width / 2, place.Y + place.Height / 2);
            if (pill.GetComponent<Image>() is { } image)
                image.cornerRadius = place.Height / 2;
        }
    }

    public const float CounterWidth = 124;
    public const float CounterHeight = 60;

    /// <summary>
    /// A counter pill: the kind's icon at the left and the count; the icon is the landing point of the kind's
    /// flying rewards. The label is returned for the counter component.
    /// </summary>
    public static Text Counter(GameObject parent, string name, string sprite, FlyingTargetType kind, out RectTransform root)
    {
        root = UiKit.Box(parent, name, new Vector2(CounterWidth, CounterHeight));
        root.gameObject.AddComponent<LayoutElement>().preferredWidth = CounterWidth;
        Pill(root.gameObject, CounterWidth, CounterHeight);
        RectTransform iconBox = UiKit.Box(root.gameObject, "Icon", new Vector2(48, 48), new Vector2(8 + 24, 0), new Vector2(0, 0.5f));
        Image icon = iconBox.gameObject.AddComponent<Image>();
        icon.sprite = SpriteLibrary.Shared.Get(sprite);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        iconBox.gameObject.AddComponent<FlyingLandingPoint>().type = kind;
        return Text(root.gameObject, "Count", UiKit.BodySize, Palette.Text, new Vector2(70, 44), new Vector2(24, 0), TextAnchor.MiddleCenter);
    }

    /// <summary>A balance meter (a slider that takes no input) with its fill sprite.</summary>
    public static Slider Meter(GameObject parent, string name, Sprite fill, Vector2 position, out Image fillImage)
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(260, 16), position);
        Image back = box.gameObject.AddComponent<Image>();
        back.sprite = SpriteLibrary.Shared.Get("card");
        back.type = ImageType.Sliced;
        back.color = Color.Hex("#E3E8EC");
        back.raycastTarget = false;
        RectTransform area = UiKit.Stretched(box.gameObject, "Fill Area");
        RectTransform fillRt = UiKit.Stretched(area.gameObject, "Fill");
        fillImage = fillRt.gameObject.AddComponent<Image>();
        fillImage.sprite = fill;
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        Slider s = box.gameObject.AddComponent<Slider>();
        s.fillRect = fillRt;
        s.interactable = false;
        s.minValue = 0;
        s.maxValue = 1;
        return s;
    }

    /// <summary>
    /// A strip across <paramref name="canvas"/>, <paramref name="top"/> below its top edge and <paramref name="height"/>
    /// tall, kept the safe margin from the left edge and the margin and <paramref name="rightRoom"/> from the right.
    /// </summary>
    public static RectTransform TopStrip(GameObject canvas, string name, float top, float height, float rightRoom = 0, float pivotX = 0.5f)
    {
        float m = UiKit.SafeMargin;
        RectTransform strip = UiObject.Create(name, canvas).Rect();
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(pivotX, 1);
        strip.offsetMin = new Vector2(m, -top - height);
        strip.offsetMax = new Vector2(-m - rightRoom, -top);
        return strip;
    }
}
