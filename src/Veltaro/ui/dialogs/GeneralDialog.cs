namespace Veltaro;

/// <summary>
/// The game's modal message box: a message with OK, or with OK and Cancel for yes/no questions. The answer goes
/// to the callback given when it was shown, once. Esc answers as the dismissing button would: Cancel for a
/// question, OK for a message.
/// </summary>
public sealed class GeneralDialog : GameDialog<GeneralDialog>
{
    public enum Result
    {
        OK = 0,
        Cancel = 1,
    }

    /// <summary>Names of the child objects the dialog looks up when it sets up.</summary>
    public const string CancelButtonName = "CancelButton";
    public const string OkButtonName = "OkButton";
    public const string MessageName = "Message";
    public const string TitleName = "OverrideTitle";

    /// <summary>Text keys of the button labels.</summary>
    public const string OkLabelKey = "lbl.OK";
    public const string CancelLabelKey = "lbl.Cancel";

    public string generalTitleKey = "lbl.GeneralDialog";
    public string confirmTitleKey = "lbl.ConfirmDialog";

    private Action<Result>? _callback;
    private Button? _buttonCancel;
    private Text? _textMessage;
    private Text? _textTitle;
    private RectTransform? _panel;
    private Image? _dimmer;
    private float _dimAlpha;

    /// <summary>The Cancel button is shown (a confirmation is asked).</summary>
    public bool IsConfirm => _buttonCancel != null && _buttonCancel.gameObject.activeSelf;

    /// <summary>The message shown now.</summary>
    public string Message => _textMessage?.text ?? string.Empty;

    /// <summary>The title shown now.</summary>
    public string Title => _textTitle?.text ?? string.Empty;

    protected override void GameSetup()
    {
        base.GameSetup();
        ConfirmPrompt.Install(static (text, answer) =>
        {
            if (!IsActive)
                return false;
            Instance!.ShowConfirm(text, r => answer(r == Result.OK));
            return true;
        });
        if (canvas == null)
            GameDebug.LogError("GeneralDialog: no canvas under '" + gameObject.Path + "'; the dialog cannot be shown.");
        _buttonCancel = gameObject.FindDeep(CancelButtonName)?.GetComponent<Button>();
        _textMessage = gameObject.FindDeep(MessageName)?.GetComponent<Text>();
        _textTitle = gameObject.FindDeep(TitleName)?.GetComponent<Text>();
        _panel = canvas?.gameObject.Find("Panel")?.transform as RectTransform;
        _dimmer = canvas?.gameObject.Find("Dimmer")?.GetComponent<Image>();
        _dimAlpha = _dimmer?.color.a ?? 0;

        // The buttons are bound here rather than by whoever builds the object, so copies work alike.
        Button? ok = gameObject.FindDeep(OkButtonName)?.GetComponent<Button>();
        if (ok != null)
            ok.onClick.AddListener(Done);
        else
            GameDebug.LogError("GeneralDialog: no '" + OkButtonName + "' button; the dialog can only be closed by code.");
        _buttonCancel?.onClick.AddListener(Cancel);
    }

    /// <summary>Shows a message with an OK button; <paramref name="callback"/> (when given) hears the answer.</summary>
    public void Show(string message, Action<Result>? callback = null, string? title = null) =>
        Open(message, callback, title, confirm: false);

    /// <summary>Asks a question with OK and Cancel; <paramref name="callback"/> hears which was pressed.</summary>
    public void ShowConfirm(string message, Action<Result>? callback = null, string? title = null) =>
        Open(message, callback, title, confirm: true);

    private void Open(string message, Action<Result>? callback, string? title, bool confirm)
    {
        if (_textMessage != null)
            _textMessage.text = message;
        _buttonCancel?.gameObject.SetActive(confirm);
        SetTitle(title, confirm ? confirmTitleKey : generalTitleKey);
        // A second show before an answer replaces the question: only the newest callback hears the answer.
        _callback = callback;
        Show();
    }

    private void SetTitle(string? title, string key)
    {
        if (_textTitle == null)
            return;
        _textTitle.text = !string.IsNullOrEmpty(title) ? title : GlobalLocalisation.GetText(key) ?? string.Empty;
    }

    /// <summary>The card spins in at the size of its new message, and the dimmer fades in.</summary>
    protected override void PlayEntrance()
    {
        if (_panel != null)
        {
            // Lay the card out for its new message first, so it spins in at its final size.
            LayoutRebuilder.ForceRebuildLayoutImmediate(_panel);
            UiKit.SpinIn(_panel);
        }
        if (_dimmer != null)
            UiKit.FadeIn(_dimmer, _dimAlpha);
    }

    /// <summary>The OK button: closes with <see cref="Result.OK"/>.</summary>
    public void Done() => Close(Result.OK);

    /// <summary>The Cancel button: closes with <see cref="Result.Cancel"/>.</summary>
    public void Cancel() => Close(Result.Cancel);

    /// <summary>Closes with the answer of the dismissing button: Cancel for a question, OK for a message.</summary>
    public override void Close() => Close(IsConfirm ? Result.Cancel : Result.OK);

    /// <summary>
    /// Hides the dialog and hands the result to the stored callback, which is forgotten before it runs: a second
    /// press (or a callback that closes again) finds nothing to call, and a callback that shows the next question
    /// keeps that question's callback.
    /// </summary>
    private void Close(Result result)
    {
        if (_panel != null)
            Tweens.Kill(_panel, complete: true);
        if (_dimmer != null)
            Tweens.Kill(_dimmer, complete: true);
        base.Close();
        OneShot.Run(ref _callback, result, "GeneralDialog");
    }

    /// <summary>The card's width; its height follows the message.</summary>
    public const float PanelWidth = 600f;

    /// <summary>
    /// Builds the dialog object (inactive canvas, dimmer, card with header, message and the two buttons) under
    /// <paramref name="parent"/>, or at the root, and returns its component once set up.
    /// </summary>
    public static GeneralDialog Build(GameObject? parent = null)
    {
        GeneralDialog dialog;
        using (EngineCore.BeginBuild())
        {
            dialog = UiKit.CanvasRoot<GeneralDialog>("GeneralDialog", parent, DialogOrder.Message, out Canvas canvas);
            UiKit.Dimmer(canvas.gameObject);

            RectTransform panel = UiKit.ColumnCard(canvas.gameObject, "Panel", new Vector2(PanelWidth, 360), 40, 36);

            UiKit.Header(panel, "Header", TitleName);

            UiKit.ColumnMessage(panel, MessageName, Palette.Text, 64);

            RectTransform row = UiKit.ButtonRow(panel, 32);

            Button cancel = UiKit.SecondaryButton(row.gameObject, CancelButtonName, "Cancel");
            UiKit.Localise(cancel, CancelLabelKey);
            Button ok = UiKit.PrimaryButton(row.gameObject, OkButtonName, "OK");
            UiKit.Localise(ok, OkLabelKey);
        }
        return dialog;
    }
}
