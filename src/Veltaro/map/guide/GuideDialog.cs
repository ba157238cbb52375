namespace Veltaro.Guides.Components;

/// <summary>
/// The guide's message box: the speaker's portrait (<see cref="imageSpeaker"/>) beside a speech bubble with the
/// step's text, placed at the bottom, the middle or the top of the screen, with a marker asking for a press when
/// any press continues. The bubble grows open over <see cref="duration"/> seconds.
/// </summary>
public sealed class GuideDialog : Component
{
    public const float Height = 250f;

    /// <summary>The row holding the bubble and the portrait; the bubble is drawn first or last in it.</summary>
    public RectTransform? msgboxRow;
    public RectTransform? msgbox;
    public List<GameObject?> msgboxCornerRight = new();
    public List<GameObject?> msgboxCornerLeft = new();
    public Image? imageSpeaker;
    public Text? textMsg;
    public GameObject? objContinue;
    public RectTransform? animDialog;
    public float duration = 0.2f;
    public string currentMsg = string.Empty;
    public bool isAnimation;
    public float timer;

    private bool _textSet;

    protected override void Start()
    {
        // as wide as the overlay
        if (transform is RectTransform rt && rt.parent is RectTransform overlay)
            rt.sizeDelta = new Vector2(overlay.rect.Width, rt.sizeDelta.Y);
    }

    /// <summary>Anchors (and pivot) and anchored position of the box for a place on the screen.</summary>
    public static (Vector2 anchor, Vector2 position) Placement(GuideDialogPosition position) => position switch
    {
        GuideDialogPosition.BottomMiddle => (new Vector2(0.5f, 0), new Vector2(0, 350)),
        GuideDialogPosition.Middle => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        GuideDialogPosition.TopMiddle => (new Vector2(0.5f, 1), new Vector2(0, -250)),
        GuideDialogPosition.Top => (new Vector2(0.5f, 1), Vector2.Zero),
        _ => (new Vector2(0.5f, 0), Vector2.Zero),
    };

    public void Show(string message, GuideDialogPosition position, GuideDialogType type, bool showContinue)
    {
        foreach (GameObject? o in msgboxCornerRight)
            o?.SetActive(type == GuideDialogType.MsgboxLeftSide);
        foreach (GameObject? o in msgboxCornerLeft)
            o?.SetActive(type == GuideDialogType.MsgboxRightSide);
        if (msgbox != null)
        {
            if (type == GuideDialogType.MsgboxLeftSide)
                msgbox.SetSiblingIndex(0);
            else
                msgbox.SetSiblingIndex(msgbox.gameObject.parent?.ChildCount - 1 ?? 0);
        }
        currentMsg = message;
        if (transform is RectTransform rt)
        {
            (Vector2 anchor, Vector2 at) = Placement(position);
            if (rt.parent is RectTransform overlay)
                rt.sizeDelta = new Vector2(overlay.rect.Width, rt.sizeDelta.Y);
            rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
            rt.anchoredPosition = at;
        }
        bool markerWasShown = objContinue != null && objContinue.activeSelf;
        if (objContinue != null)
            objContinue.SetActive(showContinue);
        bool still = (showContinue && markerWasShown) || (objContinue == null && showContinue) || animDialog == null || duration <= 0.01f;
        gameObject.SetActive(true);
        if (still)
        {
            isAnimation = false;
            if (animDialog != null)
                animDialog.localScale = Vector3.One;
            SetText();
            return;
        }
        animDialog!.localScale = new Vector3(1, 0, 1);
        if (textMsg != null)
            textMsg.text = string.Empty;
        _textSet = false;
        timer = 0;
        isAnimation = true;
    }

    public void Hide()
    {
        isAnimation = false;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!isAnimation || animDialog == null)
            return;
        timer += Time.unscaledDeltaTime;
        float t = timer / duration;
        if (t < 1)
        {
            animDialog.localScale = new Vector3(1, t, 1);
            if (t > 0.2f && !_textSet)
                SetText();
            return;
        }
        animDialog.localScale = Vector3.One;
        SetText();
        isAnimation = false;
    }

    private void SetText()
    {
        _textSet = true;
        if (textMsg != null && textMsg.text != currentMsg)
            textMsg.text = currentMsg;
    }
}
