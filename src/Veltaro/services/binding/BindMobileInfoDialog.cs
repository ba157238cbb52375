namespace Veltaro.Binding;

/// <summary>
/// What binding a mobile number brings: the configured reward in rows, and a message that promises it; without a
/// reward (none configured, or one the content lacks) the rows are hidden and the message speaks of keeping the
/// progress safe only. Then the button to the binding dialog.
/// </summary>
public sealed class BindMobileInfoDialog : GameDialog<BindMobileInfoDialog>
{
    public const string BindButtonName = "BindButton";

    public GameObject? rewardGrid;
    public Text? messageText;
    public Button? bindButton;

    protected override void GameSetup()
    {
        base.GameSetup();
        bindButton?.onClick.AddListener(ShowBindMobileDialog);
    }

    public override void Show()
    {
        base.Show();
        if (rewardGrid == null)
            return;
        int rewardId = Game.cfg?.mobileBindingRewardId ?? 0;
        bool shown = rewardId > 0 && BindingHooks.showReward?.Invoke(rewardGrid, rewardId) == true;
        rewardGrid.SetActive(shown);
        if (messageText != null)
        {
            string key = shown ? "bind.Info.Message" : "bind.Info.MessageNoReward";
            // a language change keeps the message that was chosen
            if (messageText.GetComponent<LocaliseText>() is { } localised)
                localised._key = key;
            messageText.text = Feedback.Text(key);
        }
    }

    public void ShowBindMobileDialog()
    {
        if (BindMobileDialog.Instance is { } dialog)
        {
            Feedback.Ordinary();
            dialog.Show();
        }
    }

    public const float CardWidth = 600;

    public static BindMobileInfoDialog Build(GameObject? parent = null)
    {
        BindMobileInfoDialog dialog;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("BindMobileInfoDialog", parent, DialogOrder.BindMobileInfo, new Vector2(CardWidth, 520), "bind.Info.Title", out dialog);
            RectTransform body = shell.Body(16);
            RectTransform text = UiKit.Box(body.gameObject, "Message", new Vector2(CardWidth - 2 * DialogShell.Padding, 150));
            dialog.messageText = UiKit.Label(text.gameObject, "Text", Feedback.Text("bind.Info.MessageNoReward"), UiKit.BodySize, key: "bind.Info.MessageNoReward");
            dialog.rewardGrid = UiKit.Box(body.gameObject, "RewardGrid", new Vector2(CardWidth - 2 * DialogShell.Padding, 120)).gameObject;
            Button bind = UiKit.PrimaryButton(shell.Footer(96).gameObject, BindButtonName, Feedback.Text("bind.Info.Button"), new Vector2(300, 88));
            UiKit.Localise(bind, "bind.Info.Button");
            dialog.bindButton = bind;
            Veltaro.Guides.Components.GuideNodeEvent.On(bind.gameObject, "bindmobile", "bind", bind);
        }
        return dialog;
    }
}
