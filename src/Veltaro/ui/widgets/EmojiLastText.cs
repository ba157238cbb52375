namespace Veltaro.UI.Components;

/// <summary>A label with an emoji image (its first child image) placed right after the end of the text.</summary>
public class EmojiLastText : Text
{
    /// <summary>Kept for layouts that read it; the placement does not use it.</summary>
    public const float spacing = 50f;

    /// <summary>The gap between the text's end and the emoji, as a share of the font size (about a space).</summary>
    public const float GapShare = 0.25f;

    /// <summary>Local position right after the last glyph, a gap on.</summary>
    public Vector2 lastTexVector2 { get; private set; }

    public Image? emojiImage;
    public bool isInit;

    protected override void Start()
    {
        base.Start();
        Init();
    }

    private void Init()
    {
        foreach (GameObject child in gameObject.Children)
        {
            emojiImage = child.GetComponent<Image>();
            if (emojiImage != null)
                break;
        }
        isInit = true;
    }

    protected override void OnTextLayoutChanged()
    {
        base.OnTextLayoutChanged();
        RectF bounds = GetTextBounds();
        // measured from the label's pivot: a pivot in the middle puts a short line's end left of it, not at it
        // and a gap on, so that the emoji is not glued to the last word
        lastTexVector2 = new Vector2(text.Length == 0 ? bounds.X : bounds.X + bounds.Width + fontSize * GapShare, 0);
    }

    protected override void LateUpdate()
    {
        if (!isInit)
            Init();
        GetTextBounds(); // lays the text out anew when it changed
        if (emojiImage == null)
            return;
        RectTransform rt = emojiImage.rectTransform;
        rt.sizeDelta = new Vector2(fontSize, fontSize);
        rt.localPosition = new Vector3(lastTexVector2, rt.localPosition.Z);
    }

    public void SetEmojiActivate(bool isShow) => emojiImage?.gameObject.SetActive(isShow);
}
