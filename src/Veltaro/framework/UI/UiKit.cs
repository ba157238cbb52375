namespace Veltaro;

/// <summary>
/// Builders for the pieces every panel is made of, in the game's look: a screen canvas, a modal dimmer, the
/// white card with its soft shadow, the indigo header bar, labels and the primary and secondary buttons, and the
/// dialogs' spin-in. Sizes are canvas units against the 720x1280 reference.
/// </summary>
public static class UiKit
{
    public const int TitleSize = 40;
    public const int AmountSize = 30;
    public const int BodySize = 26;
    public const int CaptionSize = 22;

    /// <summary>Corner radius of cards and panels.</summary>
    public const float CornerRadius = 12f;

    /// <summary>Distance kept from the screen edges.</summary>
    public const float SafeMargin = 24f;

    /// <summary>Height of a panel header bar.</summary>
    public const float HeaderHeight = 88f;

    /// <summary>The default size of a dialog button.</summary>
    public static readonly Vector2 ButtonSize = new(230, 96);

    /// <summary>Seconds of a dialog's spin-in.</summary>
    public const float SpinInSeconds = 0.2f;

    /// <summary>Sort order of modal dialogs: above every panel.</summary>
    public const int DialogSortingOrder = 900;

    /// <summary>Light text on dark fills.</summary>
    public static readonly Color TextOnDark = Color.White;

    /// <summary>A screen canvas scaled to the screen height.</summary>
    public static Canvas Canvas(string name, GameObject? parent = null, int sortingOrder = 0)
    {
        var canvas = UiObject.Create<Canvas>(name, parent);
        canvas.sortingOrder = sortingOrder;
        // the 720 x 1280 layouts fit whole on any window: a narrow one scales by its width, not cutting the sides off
        canvas.scaleMode = CanvasScaleMode.FitScreen;
        return canvas;
    }

    /// <summary>
    /// Makes <paramref name="view"/> a vertical scroll list: a see-through hit area, a clip and a scroll rect whose
    /// content ("List") is a column of rows of full width that grows with its rows.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) ScrollColumn(RectTransform view, float spacing, RectOffset padding)
    {
        (ScrollRect scroll, RectTransform content) = ScrollView(view);
        FittedColumn(content.gameObject, spacing, padding, controlHeight: false);
        return (scroll, content);
    }

    /// <summary>
    /// Stacks the object's children top down, centred and as wide as the object, and makes its height follow them;
    /// with <paramref name="controlHeight"/> the children take their preferred heights.
    /// </summary>
    private static void FittedColumn(GameObject go, float spacing, RectOffset padding, bool controlHeight)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = padding;
        column.childAlignment = TextAnchor.UpperCenter;
        column.childControlWidth = true;
        column.childControlHeight = controlHeight;
        column.childForceExpandWidth = true;
        go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
    }

    /// <summary>Makes the object a button over its whole rectangle: an invisible picture takes the presses.</summary>
    public static Button HitButton(GameObject go)
    {
        Image hit = go.AddComponent<Image>();
        hit.color = Color.White.WithAlpha(0.01f);
        Button button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        return button;
    }

    /// <summary>
    /// Makes <paramref name="view"/> a clipped vertical scroll view (a see-through hit area, a clip and a scroll rect)
    /// whose content ("List") has no layout group, scrolled by drag and by the wheel.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) ScrollView(RectTransform view)
    {
        view.gameObject.AddComponent<Image>().color = Color.White.WithAlpha(0.01f);
        return ScrollOver(view, "List");
    }

    /// <summary>
    /// Makes <paramref name="view"/>, whose own picture takes the drags, a clipped vertical scroll view of a content
    /// named <paramref name="contentName"/> as wide as the view, with no layout group.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) ScrollOver(RectTransform view, string contentName)
    {
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        RectTransform content = UiObject.Create(contentName, view.gameObject).Rect();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = view;
        return (scroll, content);
    }

    /// <summary>
    /// The root of a screen-wide layer: an object named <paramref name="name"/> under <paramref name="parent"/>
    /// (or at the scene root) carrying <typeparamref name="T"/>, with a child canvas "Canvas" at that sort order.
    /// </summary>
    public static T CanvasRoot<T>(string name, GameObject? parent, int sortingOrder, out Canvas canvas) where T : Component, new()
    {
        var root = new GameObject(name);
        if (parent != null)
            root.SetParent(parent);
        T component = root.AddComponent<T>();
        canvas = Canvas("Canvas", root, sortingOrder);
        return component;
    }

    /// <summary>An empty rectangle stretched over its parent.</summary>
    public static RectTransform Stretched(GameObject parent, string name)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        rt.Stretch();
        return rt;
    }

    /// <summary>A rectangle of a fixed size with point anchors (the parent's centre by default).</summary>
    public static RectTransform Box(GameObject parent, string name, Vector2 size, Vector2? anchoredPosition = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle of a fixed size (see <see cref="Box"/>) that a layout group lays out at that size.</summary>
    public static RectTransform SizedBox(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = Box(parent, name, size);
        LayoutElement le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = size.X;
        le.preferredHeight = size.Y;
        return rt;
    }

    /// <summary>
    /// A picture on a new box of that size that keeps its proportions and lets presses through to what lies under
    /// it; <paramref name="sprite"/> names it in the sprite library (none: the caller sets it).
    /// </summary>
    public static Image Icon(GameObject parent, string name, string? sprite, Vector2 size, Vector2? anchoredPosition = null) =>
        PictureKit.Icon(Box(parent, name, size, anchoredPosition).gameObject, sprite);

    /// <summary>A darkening layer over the whole parent that swallows pointer presses, for modal panels.</summary>
    public static Image Dimmer(GameObject parent, string name = "Dimmer", float alpha = 0.5f)
    {
        Image dim = Stretched(parent, name).gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0).WithAlpha(alpha);
        return dim;
    }

    /// <summary>
    /// A card under a header whose children stack top down, centred and as wide as the card, and whose height
    /// follows its content: the shape of every message box.
    /// </summary>
    public static RectTransform ColumnCard(GameObject parent, string name, Vector2 size, int sidePadding, int gap)
    {
        RectTransform panel = Card(parent, name, size);
        FittedColumn(panel.gameObject, gap, new RectOffset(sidePadding, sidePadding, (int)HeaderHeight + gap, gap), controlHeight: true);
        return panel;
    }

    /// <summary>The message of a <see cref="ColumnCard"/>: an empty label with airy lines, at least <paramref name="minHeight"/> high.</summary>
    public static Text ColumnMessage(RectTransform card, string name, Color color, float minHeight)
    {
        Text message = Label(card.gameObject, name, string.Empty, BodySize, color);
        message.lineSpacing = 1.25f;
        message.gameObject.AddComponent<LayoutElement>().minHeight = minHeight;
        return message;
    }

    /// <summary>The button row ("Buttons") of a <see cref="ColumnCard"/>: its buttons side by side and centred, one button high.</summary>
    public static RectTransform ButtonRow(RectTransform card, float spacing)
    {
        RectTransform row = UiObject.Create("Buttons", card.gameObject).Rect();
        var buttons = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        buttons.spacing = spacing;
        buttons.childAlignment = TextAnchor.MiddleCenter;
        var rowSize = row.gameObject.AddComponent<LayoutElement>();
        rowSize.minHeight = rowSize.preferredHeight = ButtonSize.Y;
        return row;
    }

    /// <summary>
    /// The white card with 12 px corners and its 4 px shadow. The returned rectangle is the card's face; its
    /// "Background" child draws the shadowed card sprite over a slightly larger area, because the sprite keeps a
    /// transparent margin for the shadow (more of it below, where the shadow falls).
    /// </summary>
    public static RectTransform Card(GameObject parent, string name, Vector2 size)
    {
        RectTransform card = Box(parent, name, size);
        RectTransform bg = Stretched(card.gameObject, "Background");
        float m = IconArt.PanelMargin;
        bg.offsetMin = new Vector2(-m, -(m + 2));
        bg.offsetMax = new Vector2(m, m - 2);
        Image img = bg.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("panel");
        img.type = ImageType.Sliced;
        // The card face catches presses so they do not fall through to what lies behind it.
        img.raycastTarget = true;
        bg.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        return card;
    }

    /// <summary>The indigo header bar across the top of a card, with a centred white title in it.</summary>
    /// <summary>Room the header title leaves at each end for the close cross.</summary>
    public const float HeaderCrossRoom = 88f;

    public static Text Header(RectTransform card, string barName, string titleName, string title = "", float height = HeaderHeight)
    {
        RectTransform bar = UiObject.Create(barName, card.gameObject).Rect();
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, height);
        bar.anchoredPosition = Vector2.Zero;
        Image img = bar.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("panel_header");
        img.type = ImageType.Sliced;
        bar.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        Text t = Label(bar.gameObject, titleName, title, TitleSize, TextOnDark, TextAnchor.MiddleCenter);
        RectTransform tr = t.rectTransform;
        // the bar's darker bottom edge is not part of the title area; the title keeps clear of the close cross at the
        // right end (64 wide, 16 in), and as far from the left end, so that it stays centred
        tr.offsetMin = new Vector2(HeaderCrossRoom, 4);
        tr.offsetMax = new Vector2(-HeaderCrossRoom, 0);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = CaptionSize;
        t.resizeTextMaxSize = TitleSize;
        return t;
    }

    /// <summary>
    /// A text label stretched over its parent; it lets presses through to what is under it. With a
    /// <paramref name="key"/> the label shows that key's text in the current language (and follows language
    /// changes); <paramref name="text"/> stays when the table has no text for the key.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, int size = BodySize, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string? key = null)
    {
        Text t = Stretched(parent, name).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Palette.Text;
        t.alignment = alignment;
        t.raycastTarget = false;
        if (key != null)
            Localise(t, key);
        return t;
    }

    /// <summary>
    /// A message label stretched over its parent inside <paramref name="left"/> and <paramref name="right"/> margins,
    /// whose text shrinks to fit: from <paramref name="size"/> down to four points under the caption size.
    /// </summary>
    public static Text FittedLabel(GameObject parent, int size, Color color, float left, float right, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = Label(parent, "Text", string.Empty, size, color, alignment);
        t.rectTransform.offsetMin = new Vector2(left, 0);
        t.rectTransform.offsetMax = new Vector2(-right, 0);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = CaptionSize - 4;
        t.resizeTextMaxSize = size;
        return t;
    }

    /// <summary>The soft shadow ("Shadow") of a rounded shape that fills the parent: a fifth-black copy 4 px lower.</summary>
    public static void PillShadow(GameObject parent, float cornerRadius)
    {
        RectTransform rt = Stretched(parent, "Shadow");
        rt.offsetMin = new Vector2(0, -4);
        rt.offsetMax = new Vector2(0, -4);
        Image shadow = rt.gameObject.AddComponent<Image>();
        shadow.color = new Color(0, 0, 0, 51);
        shadow.cornerRadius = cornerRadius;
        shadow.raycastTarget = false;
    }

    /// <summary>Shows the key's current-language text on the label, now and after every language change.</summary>
    public static LocaliseText Localise(Text label, string key)
    {
        var loc = label.gameObject.AddComponent<LocaliseText>();
        loc.textComponent = label;
        loc._key = key;
        return loc;
    }

    /// <summary>Localises a button's label (see <see cref="Localise(Text, string)"/>).</summary>
    public static void Localise(Button button, string key)
    {
        if (ButtonLabel(button) is { } label)
            Localise(label, key);
    }

    /// <summary>The orange button of the main action.</summary>
    public static Button PrimaryButton(GameObject parent, string name, string label, Vector2? size = null) =>
        SpriteButton(parent, name, label, "button_primary", size ?? ButtonSize);

    /// <summary>The red button of an action that cannot be undone (remove, dismiss).</summary>
    public static Button DangerButton(GameObject parent, string name, string label, Vector2? size = null) =>
        SpriteButton(parent, name, label, "button_refusal", size ?? ButtonSize);

    /// <summary>The blue button of the other choice.</summary>
    public static Button SecondaryButton(GameObject parent, string name, string label, Vector2? size = null) =>
        SpriteButton(parent, name, label, "button_secondary", size ?? ButtonSize);

    /// <summary>A button drawn with a nine-sliced button sprite and a white label in a child named "Label".</summary>
    public static Button SpriteButton(GameObject parent, string name, string label, string spriteName, Vector2 size)
    {
        RectTransform rt = Box(parent, name, size);
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(spriteName);
        img.type = ImageType.Sliced;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Text t = Label(rt.gameObject, "Label", label, AmountSize, TextOnDark);
        // The sprite's lip takes the bottom few pixels: centre the label on the face above it.
        t.rectTransform.offsetMin = new Vector2(12, 7);
        t.rectTransform.offsetMax = new Vector2(-12, 0);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = CaptionSize - 4;
        t.resizeTextMaxSize = AmountSize;
        return b;
    }

    /// <summary>The label of a button built here (its "Label" child), or the first text under it.</summary>
    public static Text? ButtonLabel(Button button) =>
        button.gameObject.Find("Label")?.GetComponent<Text>() ?? button.GetComponentInChildren<Text>(true);

    /// <summary>Turn, in degrees, the dialog entrance starts from (labels stay upright, so it is kept small).</summary>
    public const float SpinInDegrees = -15f;

    /// <summary>
    /// The dialog entrance: the target turns in from <see cref="SpinInDegrees"/> and grows from 60% to full size in
    /// <paramref name="duration"/> seconds of real time (so it also plays while the game is paused). A spin
    /// already running on the target is finished first.
    /// </summary>
    public static void SpinIn(RectTransform target, float duration = SpinInSeconds)
    {
        Tweens.Kill(target, complete: true);
        var from = new Vector3(0.6f, 0.6f, 1);
        target.localScale = from;
        target.localRotationZ = SpinInDegrees;
        Tweens.Scale(target, Vector3.One, duration).From(from).SetEase(Ease.OutBack).SetUnscaled().SetTarget(target);
        Tweens.Rotate(target, 0f, duration).From(SpinInDegrees).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(target);
    }

    /// <summary>
    /// A soft halo of <paramref name="color"/> on <paramref name="parent"/> (a picture that takes no presses), hidden
    /// until its owner shows it; <paramref name="behind"/> puts it under its siblings.
    /// </summary>
    public static Image Glow(GameObject parent, string name, Vector2 size, Color color, bool behind = false, string sprite = "soft_dot", Vector2? position = null)
    {
        Image glow = Shape(parent, name, size, sprite, color, position);
        if (behind)
            glow.transform.SetAsFirstSibling();
        glow.gameObject.SetActive(false);
        return glow;
    }

    /// <summary>A plain shape: <paramref name="sprite"/> tinted <paramref name="color"/>, taking no presses.</summary>
    public static Image Shape(GameObject parent, string name, Vector2 size, string sprite, Color color, Vector2? position = null) =>
        PictureKit.Mark(Box(parent, name, size, position).gameObject, sprite, color);

    /// <summary>Fades a graphic's alpha in from 0 over real time.</summary>
    public static void FadeIn(Graphic graphic, float toAlpha, float duration = SpinInSeconds)
    {
        Tweens.Kill(graphic, complete: false);
        graphic.color = graphic.color.WithAlpha(0);
        Tweens.Float(0, toAlpha, duration, a => graphic.color = graphic.color.WithAlpha(a)).SetUnscaled().SetTarget(graphic);
    }
}
