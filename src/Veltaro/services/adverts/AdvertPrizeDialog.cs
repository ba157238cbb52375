namespace Veltaro.Adverts.Components;

/// <summary>
/// The one dialog that offers a reward for a rewarded advert: the caller fills in the advert kind, icon, texts, what a
/// completed advert does and, when the offer runs out, its countdown. The dialog stays open while the advert plays
/// and at the end of the countdown (the advert can still be watched). Each press keeps the completion of the request
/// it was made for; once the dialog is closed, a completion that comes later does nothing.
/// </summary>
public sealed class AdvertPrizeDialog : GameDialog<AdvertPrizeDialog>
{
    public Text? titleText;
    public Text? infoText;
    public Text? descText;
    public Text? timerText;
    public Image? iconImage;
    public AdvertisingButton? advertButton;

    /// <summary>What a completed advert of the current request does.</summary>
    [NotAuthored]
    public Action? onAdvertSuccess;

    /// <summary>Seconds left of the offer; -1 when it has no countdown.</summary>
    public float remainingSeconds = -1;

    public bool isTimeout;

    private int _closes;
    private bool _playing;
    private long _shownSecond = long.MinValue;

    /// <summary>The advert of a press is playing.</summary>
    public bool IsAdvertPlaying => _playing;

    /// <summary>The advert kind the button plays.</summary>
    public AdvertType AdvertKind => advertButton?.advertType ?? AdvertType.Rage;

    protected override void GameSetup()
    {
        base.GameSetup();
        if (advertButton?.button != null)
        {
            advertButton.button.onClick.AddListener(OnAdvertButtonClick);
        }
    }

    /// <summary>
    /// Opens the offer: <paramref name="advertType"/> on the button, <paramref name="onAdvertComplete"/> run once a
    /// watched advert completes, the icon (at its own size) and the three texts, and a countdown from
    /// <paramref name="remainSesonds"/> (none when negative).
    /// </summary>
    public void Show(AdvertType advertType, Action? onAdvertComplete, Sprite? sprite, string? title, string? info, string? desc, float remainSesonds)
    {
        if (advertButton != null)
            advertButton.advertType = advertType;
        _playing = false;
        base.Show();
        // the button checks readiness for the kind it now plays
        advertButton?.InitReset();
        onAdvertSuccess = onAdvertComplete;
        isTimeout = false;
        if (iconImage != null)
        {
            iconImage.sprite = sprite;
            if (sprite != null)
                iconImage.rectTransform.sizeDelta = Vector2.Min(sprite.size, new Vector2(200, 200));
        }
        if (titleText != null)
            titleText.text = title ?? string.Empty;
        if (infoText != null)
            infoText.text = info ?? string.Empty;
        if (descText != null)
            descText.text = desc ?? string.Empty;
        if (remainSesonds >= 0)
            StartTimer(remainSesonds);
        else
            HideTimer();
    }

    /// <summary>The advert button: plays the kind's advert; the completion belongs to this request.</summary>
    public void OnAdvertButtonClick()
    {
        if (!IsDisplaying || _playing)
            return;
        int closes = _closes;
        Action? complete = onAdvertSuccess;
        _playing = true;
        advertButton?.SetButtonEnabled(false);
        Feedback.Sound(a => a.advertClip);
        GameAdvert.Show(AdvertKind, () => OnAdvertComplete(closes, complete), () => OnAdvertEnded(closes), () => OnAdvertEnded(closes));
    }

    private void OnAdvertComplete(int closes, Action? complete)
    {
        if (closes != _closes)
        {
            GameDebug.LogWarning("An advert prize finished after its dialog was closed; nothing is given");
            return;
        }
        _playing = false;
        if (advertButton?.button is { } b && b.IsAlive)
        {
            Vector2 c = RectTransformUtility.GetScreenBounds(b.Rect()).Center;
            FlyingTarget.SetPosition(new Vector3(c, 0));
        }
        Close();
        try
        {
            complete?.Invoke();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Advert prize completion failed");
        }
    }

    /// <summary>A skipped or failed advert: the offer stays open, its button checks readiness again.</summary>
    private void OnAdvertEnded(int closes)
    {
        if (closes != _closes)
            return;
        _playing = false;
        advertButton?.InitReset();
    }

    /// <summary>Forgets the completion, then hides the dialog: a later advert cannot give this prize.</summary>
    public override void Close()
    {
        onAdvertSuccess = null;
        _closes++;
        _playing = false;
        base.Close();
    }

    // ---- countdown ----

    public void StartTimer(float seconds)
    {
        remainingSeconds = seconds;
        _shownSecond = long.MinValue;
        ShowTime();
    }

    public void HideTimer()
    {
        remainingSeconds = -1;
        _shownSecond = long.MinValue;
        if (timerText != null)
            timerText.text = string.Empty;
    }

    protected override void Update()
    {
        if (remainingSeconds < 0 || isTimeout)
            return;
        remainingSeconds -= Time.deltaTime;
        if (remainingSeconds <= 0)
        {
            remainingSeconds = 0;
            isTimeout = true;
        }
        ShowTime();
    }

    private void ShowTime()
    {
        if (timerText == null)
            return;
        long s = (long)Math.Max(0, remainingSeconds);
        if (s == _shownSecond)
            return;
        _shownSecond = s;
        timerText.text = Feedback.Format("time.remaining", TimeHelper.ConvertToTimeString(s, true));
    }

    // ---- the dialog ----

    public const string Root = "AdvertPrizeDialog/Canvas/Panel/";
    public const string AdvertButtonPath = Root + "Footer/AdvertButton";

    public static AdvertPrizeDialog Build(GameObject? parent = null)
    {
        AdvertPrizeDialog dialog;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("AdvertPrizeDialog", parent, DialogOrder.AdvertPrize, new Vector2(600, 660), null, out dialog);
            shell.Dimmer.raycastTarget = true;
            dialog.titleText = shell.Title;
            RectTransform body = shell.Body(10);
            RectTransform stage = UiKit.Box(body.gameObject, "Stage", new Vector2(300, 200));
            dialog.iconImage = UiKit.Icon(stage.gameObject, "Icon", null, new Vector2(160, 160));
            dialog.infoText = UiKit.Label(body.gameObject, "Info", string.Empty, UiKit.AmountSize, Palette.Primary);
            dialog.infoText.rectTransform.sizeDelta = new Vector2(540, 60);
            dialog.descText = UiKit.Label(body.gameObject, "Description", string.Empty, UiKit.BodySize, Palette.Text);
            dialog.descText.rectTransform.sizeDelta = new Vector2(540, 70);
            dialog.timerText = UiKit.Label(body.gameObject, "Timer", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
            dialog.timerText.rectTransform.sizeDelta = new Vector2(540, 40);
            RectTransform footer = shell.Footer(100);
            PriceButton advert = PriceButton.Build(footer.gameObject, "AdvertButton", PriceKind.Advert, "btn.ViewAds", new Vector2(300, 100), Vector2.Zero);
            dialog.advertButton = AdvertisingButton.On(advert, AdvertType.Rage);
        }
        return dialog;
    }
}
