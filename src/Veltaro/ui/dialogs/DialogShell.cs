namespace Veltaro.UI.Components;

/// <summary>
/// The frame of a dialog, built with layout groups instead of hand-placed offsets: the root carrying the dialog
/// component, its canvas at the dialog's draw order (inactive until shown), the dimmer, the white card with the
/// header bar (title by key, the close cross at its right end), a body column that stacks its children top down
/// under the header, and a footer row that lines its buttons up along the card's bottom edge.
/// </summary>
public sealed class DialogShell
{
    public const string HeaderName = "Header";
    public const string CloseButtonName = "CloseButton";
    public const string BodyName = "Body";
    public const string FooterName = "Footer";

    /// <summary>Space between the card's edges and the body and footer.</summary>
    public const int Padding = 24;

    private DialogShell(GameObject root, Canvas canvas, Image dimmer, RectTransform card, Text title)
    {
        Root = root;
        Canvas = canvas;
        Dimmer = dimmer;
        Card = card;
        Title = title;
    }

    public GameObject Root { get; }

    public Canvas Canvas { get; }

    public Image Dimmer { get; }

    /// <summary>The card's face.</summary>
    public RectTransform Card { get; }

    public Text Title { get; }

    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Builds the frame and the dialog component on its root. The dialog gets the card (its entrance) and the close
    /// cross (unless <paramref name="closeCross"/> is false). A null <paramref name="titleKey"/> leaves the title to
    /// the dialog (a name it fills in).
    /// </summary>
    public static DialogShell Create<T>(string name, GameObject? parent, int drawOrder, Vector2 cardSize, string? titleKey, out T dialog,
        string titleName = "Title", bool closeCross = true) where T : GameDialog<T>, new()
    {
        dialog = UiKit.CanvasRoot<T>(name, parent, drawOrder, out Canvas canvas);
        Image dimmer = UiKit.Dimmer(canvas.gameObject);
        RectTransform card = UiKit.Card(canvas.gameObject, "Panel", cardSize);
        Text title = UiKit.Header(card, HeaderName, titleName, titleKey != null ? Feedback.Text(titleKey) : string.Empty);
        if (titleKey != null)
            UiKit.Localise(title, titleKey);
        // the dimmer and the card stand still while the dialog is open and nothing in it changes: they are shown
        // from one image of the screen then, instead of a screen of dimmer and the card's layers every frame
        dimmer.gameObject.AddComponent<CachedLayer>();
        card.gameObject.AddComponent<CachedLayer>();
        var shell = new DialogShell(dialog.gameObject, canvas, dimmer, card, title);
        dialog.panelRect = card;
        dialog.hidesHeadUpLayer = true;
        KeepUnderTopBar(card);
        if (closeCross)
        {
            shell.CloseButton = HeaderCross(card.gameObject.Find(HeaderName)!);
            dialog.closeButton = shell.CloseButton;
        }
        return shell;
    }

    /// <summary>Room between the head-up layer's top bar and a card's face, and between the face and the screen's bottom.</summary>
    public const float TopBarGap = 4;

    /// <summary>The tallest card whose face fits between the head-up layer's top bar and the screen's bottom edge.</summary>
    public const float TallestUnderTopBar = 1280 - UiKit.SafeMargin - CountryHud.TopBarHeight - 2 * TopBarGap - 2 * IconArt.PanelMargin;

    /// <summary>
    /// Moves a card taller than the room above the middle down until its face starts under the head-up layer's top
    /// bar, which stays on show over the shade (the rest of the layer is hidden while the dialog is up). A card taller
    /// than <see cref="TallestUnderTopBar"/> stays in the middle, over the whole bar.
    /// </summary>
    private static void KeepUnderTopBar(RectTransform card)
    {
        float faceTop = Canvas.DefaultReferenceHeight / 2 - card.sizeDelta.Y / 2 - (IconArt.PanelMargin - 2);
        float least = UiKit.SafeMargin + CountryHud.TopBarHeight + TopBarGap;
        if (faceTop < least && card.sizeDelta.Y <= TallestUnderTopBar)
            card.anchoredPosition -= new Vector2(0, least - faceTop);
    }

    /// <summary>
    /// Builds a dialog in one build scope: the frame and the dialog component (see <see cref="Create{T}"/>), then
    /// <paramref name="fill"/> puts the body and the footer into the frame.
    /// </summary>
    public static T Build<T>(string name, GameObject? parent, int drawOrder, Vector2 cardSize, string? titleKey, Action<DialogShell, T> fill)
        where T : GameDialog<T>, new()
    {
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = Create(name, parent, drawOrder, cardSize, titleKey, out T dialog);
            fill(shell, dialog);
            return dialog;
        }
    }

    /// <summary>The close cross: a round dark button with a white X at the right end of a header bar.</summary>
    public static Button HeaderCross(GameObject header)
    {
        RectTransform rt = UiKit.Box(header, CloseButtonName, new Vector2(64, 64), new Vector2(-16, -4), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("circle");
        img.color = Palette.Darken(Palette.Header, 0.25f);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Text x = UiKit.Label(rt.gameObject, "Label", "X", UiKit.AmountSize, UiKit.TextOnDark);
        x.raycastTarget = false;
        return b;
    }

    private RectTransform? _body;
    private RectTransform? _footer;
    private float _footerHeight;

    /// <summary>
    /// The body column (made at the first call): it fills the card under the header and above the footer, and
    /// stacks its children top down, centred, each keeping the size it was built with.
    /// </summary>
    public RectTransform Body(float spacing = 12)
    {
        if (_body != null)
            return _body;
        _body = UiKit.Stretched(Card.gameObject, BodyName);
        Layouts.Column(_body.gameObject, spacing, TextAnchor.UpperCenter);
        FitBody();
        return _body;
    }

    /// <summary>The footer row (made at the first call): buttons side by side, centred, along the card's bottom edge.</summary>
    public RectTransform Footer(float height, float spacing = 22)
    {
        if (_footer != null)
            return _footer;
        _footerHeight = height;
        _footer = UiObject.Create(FooterName, Card.gameObject).Rect();
        _footer.anchorMin = new Vector2(0, 0);
        _footer.anchorMax = new Vector2(1, 0);
        _footer.pivot = new Vector2(0.5f, 0);
        _footer.offsetMin = new Vector2(Padding, Padding);
        _footer.offsetMax = new Vector2(-Padding, Padding + height);
        Layouts.Row(_footer.gameObject, spacing, TextAnchor.MiddleCenter);
        FitBody();
        return _footer;
    }

    /// <summary>A fixed-height gap in the body column.</summary>
    public RectTransform Gap(float height)
    {
        RectTransform body = Body();
        RectTransform gap = UiKit.Box(body.gameObject, "Gap" + body.gameObject.ChildCount, new Vector2(1, height));
        return gap;
    }

    /// <summary>
    /// Sets the card's height to what it holds: the header, the body column's shown children with their spacing,
    /// and the footer row. A dialog that hides a part of its body calls it so the card closes up around the rest.
    /// </summary>
    public static void FitCardToBody(RectTransform card)
    {
        GameObject? body = card.gameObject.Find(BodyName);
        if (body == null || body.GetComponent<VerticalLayoutGroup>() is not { } column)
            return;
        float content = column.padding.vertical;
        int shown = 0;
        foreach (GameObject child in body.Children)
        {
            if (!child.activeSelf || LayoutUtility.IsIgnored(child) || child.transform is not RectTransform rt)
                continue;
            content += rt.sizeDelta.Y;
            shown++;
        }
        content += column.spacing * Math.Max(0, shown - 1);
        float bottom = Padding;
        if (card.gameObject.Find(FooterName)?.transform is RectTransform footer)
            bottom = Padding + (footer.offsetMax.Y - footer.offsetMin.Y) + Padding / 2f;
        card.sizeDelta = new Vector2(card.sizeDelta.X, UiKit.HeaderHeight + Padding / 2f + content + bottom);
    }

    private void FitBody()
    {
        if (_body == null)
            return;
        float bottom = _footer != null ? Padding + _footerHeight + Padding / 2f : Padding;
        _body.offsetMin = new Vector2(Padding, bottom);
        _body.offsetMax = new Vector2(-Padding, -UiKit.HeaderHeight - Padding / 2f);
    }
}
