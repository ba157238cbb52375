using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>
/// The shared info bubble next to a tapped icon: name, description and where to get it, kept on screen, and
/// gone at the next touch. Its canvas stays shown; the two layouts come and go.
/// </summary>
public class BubbleItemPanel : BasicCanvasBasedDialog<BubbleItemPanel>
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
}

/// <summary>A one-panel bubble: shown with a title and a text, hidden at the next touch or when switched off.</summary>
public class BubbleItem : Component
{
    public Vector2 spacing;
    public Text? nameText;
    public Text? infoText;

    /// <summary>Sets the texts and shows the bubble; the position is not used.</summary>
    public void Show(Vector2 position, string title, string info)
    {
        if (nameText != null)
            nameText.text = title ?? string.Empty;
        if (infoText != null)
            infoText.text = info ?? string.Empty;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (BubbleItemPanel.TouchBegan())
            gameObject.SetActive(false);
    }

    protected override void OnDisable() => gameObject.SetActive(false);
}
