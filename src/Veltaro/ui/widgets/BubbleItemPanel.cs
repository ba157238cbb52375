namespace Veltaro.UI.Components;

/// <summary>
/// The shared info bubble next to a tapped icon: name, description and where to get it, kept on screen, and
/// gone at the next touch. Its canvas stays shown; the two layouts come and go.
/// </summary>
public class BubbleItemPanel : GameDialog<BubbleItemPanel>
{
    public Text?[] nameText = [];
    public Image?[] iconImage = [];
    public Image? moneyImage;
    public Text?[] infoText = [];
    public Text?[] InfoTextTwo = [];

    /// <summary>The layout without a product icon.</summary>
    public RectTransform? general;

    /// <summary>The layout with a product's money icon.</summary>
    public RectTransform? prodcut;

    protected override void GameSetup()
    {
        base.GameSetup();
        base.Show();
        general?.gameObject.SetActive(false);
        prodcut?.gameObject.SetActive(false);
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    /// <summary>The bubble stays shown; only its layouts are hidden.</summary>
    public override void Close()
    {
    }

    /// <summary>The bubble goes at the next touch; Esc passes it by to the dialog under it.</summary>
    public override bool HasCloseAction => false;

    /// <summary>Shows the bubble at <paramref name="position"/> + <paramref name="spacing"/> (scaled like the canvas), kept on screen.</summary>
    public static void Show(Vector2 position, Vector2 spacing, Sprite? iocn, string name, string info, string infoTwo, Sprite? productIcon)
    {
        BubbleItemPanel? panel = Instance;
        panel?.Place(position, spacing, iocn, name, info, infoTwo, productIcon);
    }

    private void Place(Vector2 position, Vector2 spacing, Sprite? iocn, string name, string info, string infoTwo, Sprite? productIcon)
    {
        foreach (Image? i in iconImage)
            if (i != null)
                i.sprite = iocn;
        SetTexts(nameText, name);
        SetTexts(infoText, info);
        SetTexts(InfoTextTwo, infoTwo);
        if (moneyImage != null)
            moneyImage.sprite = productIcon;

        Vector2 scale = Vector2.One;
        if (canvas != null)
        {
            Vector3 s = canvas.rectTransform.localScale;
            scale = new Vector2(s.X, s.Y);
        }
        bool product = productIcon != null;
        RectTransform? used = product ? prodcut : general;
        Vector2 size = used == null ? Vector2.Zero : new Vector2(used.rect.Width, used.rect.Height);
        Vector2 at = ScreenPlace(position + spacing * scale, size, new Vector2(Input.screenWidth, Input.screenHeight));
        foreach (RectTransform? layout in new[] { general, prodcut })
        {
            if (layout == null)
                continue;
            layout.position = new Vector3(at, layout.position.Z);
        }
        general?.gameObject.SetActive(!product);
        prodcut?.gameObject.SetActive(product);
    }

    /// <summary>
    /// Where a bubble of <paramref name="size"/> asked for at <paramref name="p"/> goes: centred on x and standing on y,
    /// pushed back inside the screen where it would stick out.
    /// </summary>
    public static Vector2 ScreenPlace(Vector2 p, Vector2 size, Vector2 screen)
    {
        float w = size.X, h = size.Y;
        float x = p.X - w / 2 < 0 ? w / 2 : p.X + w / 2 > screen.X ? screen.X - w / 2 : p.X;
        float y = p.Y < 0 ? 0 : p.Y + h > screen.Y ? screen.Y - h : p.Y;
        return new Vector2(x, y);
    }

    private static void SetTexts(Text?[] texts, string value)
    {
        foreach (Text? t in texts)
            if (t != null)
                t.text = value ?? string.Empty;
    }

    protected override void Update()
    {
        bool shown = (general != null && general.gameObject.activeSelf) || (prodcut != null && prodcut.gameObject.activeSelf);
        if (shown && TouchBegan())
        {
            general?.gameObject.SetActive(false);
            prodcut?.gameObject.SetActive(false);
        }
    }

    internal static bool TouchBegan() =>
        Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);

    /// <summary>Sort order of the bubble: over the panels, under the modal dialogs.</summary>
    public const int SortingOrder = DialogOrder.Bubble;

    /// <summary>The width of a bubble layout; the product layout is a little wider for its money row.</summary>
    public const float GeneralWidth = 420f;

    public const float ProductWidth = 460f;

    /// <summary>
    /// Builds the shared bubble: a canvas holding the two inactive layouts, white cards standing on their bottom
    /// edge (the point they are shown at) with the icon, the name, the description and the where-to-get-it line;
    /// the product layout adds the product's money icon before that line.
    /// </summary>
    public static BubbleItemPanel Build(GameObject? parent = null)
    {
        BubbleItemPanel panel;
        using (EngineCore.BeginBuild())
        {
            panel = UiKit.CanvasRoot<BubbleItemPanel>("BubbleItemPanel", parent, SortingOrder, out Canvas canvas);
            ScreenLayer.Tag(canvas);
            var general = Layout(canvas.gameObject, "General", GeneralWidth, withMoney: false);
            var product = Layout(canvas.gameObject, "Product", ProductWidth, withMoney: true);
            panel.general = general.Rect;
            panel.prodcut = product.Rect;
            panel.nameText = [general.Name, product.Name];
            panel.iconImage = [general.Icon, product.Icon];
            panel.infoText = [general.Info, product.Info];
            panel.InfoTextTwo = [general.InfoTwo, product.InfoTwo];
            panel.moneyImage = product.Money;
        }
        return panel;
    }

    private sealed record BubbleLayout(RectTransform Rect, Image Icon, Text Name, Text Info, Text InfoTwo, Image? Money);

    private static BubbleLayout Layout(GameObject parent, string name, float width, bool withMoney)
    {
        const float height = 196, icon = 96, pad = 20;
        RectTransform card = UiKit.Card(parent, name, new Vector2(width, height));
        card.pivot = new Vector2(0.5f, 0);
        card.gameObject.SetActive(false);

        RectTransform iconBack = UiKit.Box(card.gameObject, "IconBack", new Vector2(icon, icon), new Vector2(pad + icon / 2, -pad - icon / 2), new Vector2(0, 1));
        Image back = iconBack.gameObject.AddComponent<Image>();
        back.color = Color.Hex("#ECEFF1");
        back.cornerRadius = UiKit.CornerRadius;
        back.raycastTarget = false;
        Image img = UiKit.Stretched(iconBack.gameObject, "Icon").gameObject.AddComponent<Image>();
        img.rectTransform.offsetMin = new Vector2(8, 8);
        img.rectTransform.offsetMax = new Vector2(-8, -8);
        img.preserveAspect = true;
        img.raycastTarget = false;

        float textLeft = pad + icon + 16;
        Text title = UiKit.Label(card.gameObject, "Name", string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
        Place(title.rectTransform, textLeft, pad, 0, 40);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = UiKit.CaptionSize;
        title.resizeTextMaxSize = UiKit.AmountSize;
        Text info = UiKit.Label(card.gameObject, "Info", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.UpperLeft);
        Place(info.rectTransform, textLeft, pad, 46, 76);

        // The where-to-get-it line runs under the icon across the whole card, on a tinted strip.
        RectTransform strip = UiObject.Create("GetInfo", card.gameObject).Rect();
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.pivot = new Vector2(0.5f, 0);
        strip.offsetMin = new Vector2(12, 12);
        strip.offsetMax = new Vector2(-12, 12 + 52);
        Image stripImg = strip.gameObject.AddComponent<Image>();
        stripImg.color = Color.Hex("#FFF3E0");
        stripImg.cornerRadius = 10;
        stripImg.raycastTarget = false;
        Image? money = null;
        float textStart = 16;
        if (withMoney)
        {
            money = UiKit.Box(strip.gameObject, "Money", new Vector2(40, 40), new Vector2(12 + 20, 0), new Vector2(0, 0.5f)).gameObject.AddComponent<Image>();
            money.preserveAspect = true;
            money.raycastTarget = false;
            textStart = 12 + 40 + 10;
        }
        Text two = UiKit.Label(strip.gameObject, "InfoTwo", string.Empty, UiKit.CaptionSize, Palette.PrimaryPressed, TextAnchor.MiddleLeft);
        two.rectTransform.offsetMin = new Vector2(textStart, 0);
        two.rectTransform.offsetMax = new Vector2(-12, 0);
        two.resizeTextForBestFit = true;
        two.resizeTextMinSize = UiKit.CaptionSize - 6;
        two.resizeTextMaxSize = UiKit.CaptionSize;
        return new BubbleLayout(card, img, title, info, two, money);
    }

    /// <summary>Stretches a label across the card from <paramref name="left"/> to <paramref name="right"/>, between two distances from the top.</summary>
    private static void Place(RectTransform rt, float left, float right, float top, float bottom)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(left, -20 - bottom);
        rt.offsetMax = new Vector2(-right, -20 - top);
    }
}
