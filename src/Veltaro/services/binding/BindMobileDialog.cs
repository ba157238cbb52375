/*
 * Drives a two-step form against the account service and polls for the answers. Verify and Login
 * each start a task and stamp it with the current session; Update picks up a finished task and
 * hands it to the matching outcome method. Show and Close both begin a new session and drop the
 * pending tasks. isMessageSending and isWaitingLogin decide which step may start. Build creates
 * the widgets and fills the public fields, which GameSetup needs in order to attach its listeners.
 */
namespace Veltaro.Binding;

/// <summary>
/// Binding a mobile number: the player types the number, asks for a code by text message (a 50 s countdown then
/// stands in for the button), types the code and confirms. A confirmation pays the configured reward once, closes
/// the information dialog and this one; a failed request or confirmation says so and lets the player try again.
/// The service's answers arrive on the frame loop; one that comes after the dialog closed is ignored.
/// </summary>
public sealed class BindMobileDialog : GameDialog<BindMobileDialog>
{
    public const float CountdownSeconds = 50;

    public DigitField? mobileField;
    public DigitField? verifyCodeField;
    public Text? countdownText;
    public GameObject? verifyButton;
    public GameObject? countdownParent;
    public GameObject? loginButton;
    /// <summary>
    /// Stays true from Verify until EndCountdown or the next Show, not just while the request is in
    /// flight; it also opens the confirm step.
    /// </summary>
    public bool isMessageSending;
    public bool isWaitingLogin;
    public float remainSeconds = CountdownSeconds;

    private bool _counting;
    /// <summary>
    /// Goes up on every Show and Close, so a task counts only while its stamped number still equals
    /// this one.
    /// </summary>
    private int _session;
    private Task<bool>? _apply;
    private int _applySession;
    private Task<bool>? _login;
    private int _loginSession;

    /// <summary>11 ASCII digits beginning with 1.</summary>
    public static bool IsValidMobile(string? mobile) =>
        mobile is { Length: 11 } && mobile[0] == '1' && mobile.All(c => c is >= '0' and <= '9');

    /// <summary>More than 3 ASCII digits.</summary>
    public static bool IsValidCode(string? code) => code is { Length: > 3 } && code.All(c => c is >= '0' and <= '9');

    /// <summary>
    /// A missing field reads as null text, which counts as invalid; the steps rely on this before
    /// they dereference the field.
    /// </summary>
    public bool isValidMobile => IsValidMobile(mobileField?.text);

    public bool isValidCode => IsValidCode(verifyCodeField?.text);

    /// <summary>
    /// A typed code alone is not enough: a request must have been made in this session and its
    /// countdown must not have run out.
    /// </summary>
    public bool isReadyToLogin => isMessageSending && isValidMobile && isValidCode;

    protected override void GameSetup()
    {
        // A field that is still null here gets no listener, so the widgets have to be assigned
        // before this runs.
        base.GameSetup();
        if (mobileField != null)
            mobileField.onValueChanged = RefreshButtons;
        if (verifyCodeField != null)
            verifyCodeField.onValueChanged = RefreshButtons;
        verifyButton?.GetComponent<Button>()?.onClick.AddListener(Verify);
        loginButton?.GetComponent<Button>()?.onClick.AddListener(Login);
    }

    public override void Show()
    {
        base.Show();
        _session++;
        _apply = _login = null;
        countdownParent?.SetActive(false);
        verifyButton?.SetActive(true);
        if (mobileField != null)
            mobileField.text = string.Empty;
        if (verifyCodeField != null)
            verifyCodeField.text = string.Empty;
        isMessageSending = isWaitingLogin = false;
        _counting = false;
        remainSeconds = CountdownSeconds;
        // Comes after the texts and flags are reset, so both buttons start grey.
        RefreshButtons();
        mobileField?.Focus();
    }

    public override void Close()
    {
        _counting = false;
        _session++; // what the service still answers belongs to a closed dialog
        _apply = _login = null;
        base.Close();
    }

    /// <summary>Greys what cannot be pressed yet (greyed buttons still take presses; the steps check again).</summary>
    public void RefreshButtons()
    {
        Utils.SetGray(verifyButton, !isValidMobile);
        Utils.SetGray(loginButton, !isReadyToLogin);
    }

    /// <summary>Asks for a code for a valid number while none is pending, and starts the countdown.</summary>
    public void Verify()
    {
        if (isMessageSending || !isValidMobile)
            return;
        // The task may already be complete, for instance with false when no address is configured;
        // the result is still handled in Update, after the countdown state below has been set.
        _apply = AccountServiceClient.MobileApply(mobileField!.text);
        _applySession = _session;
        countdownParent?.SetActive(true);
        verifyButton?.SetActive(false);
        isMessageSending = true;
        _counting = true;
        remainSeconds = CountdownSeconds;
        // The confirm button can light up here if a valid code was typed before the request.
        RefreshButtons();
    }

    /// <summary>Confirms the number with the code, once ready and while no confirmation is under way.</summary>
    public void Login()
    {
        if (isWaitingLogin || !isReadyToLogin)
            return;
        // If the countdown ran on, it could reach zero during the request, clearing the code and
        // closing the confirm step.
        _counting = false; // stopped where it stands
        isWaitingLogin = true;
        _login = AccountServiceClient.MobileLogin(mobileField!.text, verifyCodeField!.text);
        _loginSession = _session;
    }

    protected override void Update()
    {
        if (_apply is { IsCompleted: true } apply)
        {
            // Cleared before handling, so one answer is handled once.
            _apply = null;
            // A successful request needs no action because the countdown already runs.
            // IsCompletedSuccessfully is tested first, since reading Result of a faulted or
            // cancelled task would throw.
            if (_applySession == _session && !(apply.IsCompletedSuccessfully && apply.Result))
                OnApplyFailed();
        }
        if (_login is { IsCompleted: true } login)
        {
            // Cleared before the outcome methods run, because success calls Close, which resets
            // the same fields.
            _login = null;
            if (_loginSession == _session)
            {
                if (login.IsCompletedSuccessfully && login.Result)
                    OnLoginSucceeded();
                else
                    OnLoginFailed();
            }
        }
        // Placed after the answers, so they are still handled when no countdown runs; a dialog
        // that is not displaying keeps its remaining time.
        if (!_counting || !IsDisplaying)
            return;
        if (remainSeconds > 0)
        {
            // The text is written before the time is taken off, so the first frame shows 50; with
            // 0.4 s left it shows 0, and the countdown ends on the next counted frame.
            if (countdownText != null)
                countdownText.text = remainSeconds.ToString("f0", CultureInfo.InvariantCulture);
            remainSeconds -= Time.unscaledDeltaTime;
            return;
        }
        EndCountdown();
        // Only a countdown that runs out clears the code; a failed request goes through
        // EndCountdown alone and keeps what was typed.
        if (verifyCodeField != null)
            verifyCodeField.text = string.Empty;
    }

    private void EndCountdown()
    {
        _counting = false;
        countdownParent?.SetActive(false);
        verifyButton?.SetActive(true);
        isMessageSending = false;
        RefreshButtons();
    }

    /// <summary>No code is on its way: the player is told, and may ask again at once.</summary>
    private void OnApplyFailed()
    {
        Feedback.Refuse(Feedback.Text("msg.errMobileLogin"));
        EndCountdown();
    }

    private void OnLoginFailed()
    {
        Feedback.Refuse(Feedback.Text("msg.errMobileLogin"));
        // isMessageSending is left true, so Login accepts another press with the same or a
        // corrected code.
        isWaitingLogin = false;
    }

    private void OnLoginSucceeded()
    {
        GameDebug.Log(">> OnMobileLoginSuccess");
        // Recorded before the reward is tried, so the number counts as bound even if the grant
        // fails.
        PreferencesFactory.SetBool(MobileBinding.BoundKey, true);
        // Zero, a negative id or a missing configuration means there is no reward.
        int rewardId = Game.cfg?.mobileBindingRewardId ?? 0;
        if (rewardId > 0 && !PreferencesFactory.GetBool(MobileBinding.RewardedKey))
        {
            Vector3 from = loginButton?.transform.position ?? Vector3.Zero;
            // With no hook set the result is null, which is treated like false: RewardedKey stays
            // unset and a later successful confirmation tries again.
            if (BindingHooks.grantReward?.Invoke(rewardId, from) == true)
                PreferencesFactory.SetBool(MobileBinding.RewardedKey, true);
            else
                GameDebug.LogWarning("The binding reward " + rewardId.ToString(CultureInfo.InvariantCulture) + " could not be granted; it stays owed");
        }
        // Runs after both keys may have changed, so one save covers them.
        PreferencesFactory.Save();
        BindMobileInfoDialog.Instance?.Close();
        Close();
        // Keeps Login shut on the closed dialog until Show clears the flag.
        isWaitingLogin = true;
    }

    public const float CardWidth = 600;
    private const float Inner = CardWidth - 2 * DialogShell.Padding;

    /// <summary>The dialog: the number field with the code button (or its countdown), the code field, and the confirm button.</summary>
    public static BindMobileDialog Build(GameObject? parent = null)
    {
        BindMobileDialog dialog;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("BindMobileDialog", parent, DialogOrder.BindMobile, new Vector2(CardWidth, 560), "bind.Title", out dialog);
            RectTransform body = shell.Body(16);
            RectTransform hint = UiKit.Box(body.gameObject, "Hint", new Vector2(Inner, 70));
            UiKit.Label(hint.gameObject, "Text", Feedback.Text("bind.Hint"), UiKit.CaptionSize, Palette.TextSecondary, key: "bind.Hint");

            RectTransform mobileRow = UiKit.Box(body.gameObject, "MobileRow", new Vector2(Inner, 80));
            // Measured from the row's centre, the field ends at Inner / 2 - 200 and the 184 wide
            // button starts at Inner / 2 - 184, leaving a gap of 16. The limit of 11 matches
            // IsValidMobile.
            dialog.mobileField = Field(mobileRow.gameObject, "MobileField", new Vector2(Inner - 200, 72), new Vector2(-100, 0), "bind.MobilePlaceholder", 11);
            Button verify = UiKit.SecondaryButton(mobileRow.gameObject, "VerifyButton", Feedback.Text("bind.GetCode"), new Vector2(184, 72));
            verify.rectTransform.anchoredPosition = new Vector2(Inner / 2 - 92, 0);
            UiKit.Localise(verify, "bind.GetCode");
            dialog.verifyButton = verify.gameObject;
            // Same size and place as the code button, because the two take turns being visible.
            RectTransform countdown = UiKit.Box(mobileRow.gameObject, "Countdown", new Vector2(184, 72), new Vector2(Inner / 2 - 92, 0));
            Image back = countdown.gameObject.AddComponent<Image>();
            back.sprite = SpriteLibrary.Shared.Get("button_disabled");
            back.type = ImageType.Sliced;
            dialog.countdownText = UiKit.Label(countdown.gameObject, "Text", CountdownSeconds.ToString("f0", CultureInfo.InvariantCulture), UiKit.AmountSize, UiKit.TextOnDark);
            dialog.countdownParent = countdown.gameObject;
            countdown.gameObject.SetActive(false);

            RectTransform codeRow = UiKit.Box(body.gameObject, "CodeRow", new Vector2(Inner, 80));
            // With this limit and IsValidCode, codes of 4 to 8 digits can be confirmed.
            dialog.verifyCodeField = Field(codeRow.gameObject, "CodeField", new Vector2(Inner, 72), Vector2.Zero, "bind.CodePlaceholder", 8);

            Button login = UiKit.PrimaryButton(shell.Footer(96).gameObject, "LoginButton", Feedback.Text("bind.Confirm"), new Vector2(300, 88));
            UiKit.Localise(login, "bind.Confirm");
            dialog.loginButton = login.gameObject;
        }
        return dialog;
    }

    private static DigitField Field(GameObject parent, string name, Vector2 size, Vector2 position, string placeholderKey, int maxLength)
    {
        RectTransform rt = UiKit.Box(parent, name, size, position);
        Image frame = rt.gameObject.AddComponent<Image>();
        frame.color = Palette.Darken(Palette.Card, 0.12f);
        // The face is 6 smaller each way, so 3 units of the darker frame show on every side as a
        // border.
        RectTransform inner = UiKit.Box(rt.gameObject, "Face", size - new Vector2(6, 6));
        Image face = inner.gameObject.AddComponent<Image>();
        face.color = Palette.Card;
        // Presses pass through the face to the frame, which sits on the same object as the
        // DigitField.
        face.raycastTarget = false;
        DigitField field = rt.gameObject.AddComponent<DigitField>();
        field.frame = frame;
        field.maxLength = maxLength;
        field.placeholder = UiKit.Label(rt.gameObject, "Placeholder", Feedback.Text(placeholderKey), UiKit.BodySize, Palette.TextSecondary, key: placeholderKey);
        field.label = UiKit.Label(rt.gameObject, "Text", string.Empty, UiKit.AmountSize);
        return field;
    }
}
