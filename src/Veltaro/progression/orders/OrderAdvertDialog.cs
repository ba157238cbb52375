namespace Veltaro.Orders.Components;

/// <summary>
/// Asks before an order is delivered by watching an advert. <see cref="Done"/> (its confirm button) runs the step it
/// was shown with and leaves the dialog open; while that advert runs a second press does nothing. The order panel
/// closes it when the advert completes; <see cref="Close"/> drops the step.
/// </summary>
public sealed class OrderAdvertDialog : GameDialog<OrderAdvertDialog>
{
    public Button? buttonDone;
    public Text? textMessage;

    private Action? _callback;

    /// <summary>An advert started by <see cref="Done"/> has not answered yet.</summary>
    public bool advertRunning { get; private set; }

    protected override void GameSetup()
    {
        base.GameSetup();
        if (buttonDone != null)
        {
            buttonDone.onClick.AddListener(Done);
        }
    }

    public void Show(Action callback)
    {
        _callback = callback;
        advertRunning = false;
        base.Show();
    }

    public void Done()
    {
        if (advertRunning || _callback == null)
            return;
        advertRunning = true;
        _callback();
    }

    /// <summary>The advert answered (watched, skipped or failed): the confirm button works again.</summary>
    public void AdvertEnded() => advertRunning = false;

    public override void Close()
    {
        _callback = null;
        advertRunning = false;
        base.Close();
    }

    public static OrderAdvertDialog Build(GameObject? parent = null) =>
        DialogShell.Build<OrderAdvertDialog>("OrderAdvertDialog", parent, DialogOrder.OverScience, new Vector2(600, 420), "order.AdvertTitle", (shell, dialog) =>
        {
            RectTransform body = shell.Body();
            shell.Gap(20);
            dialog.textMessage = UiKit.Label(body.gameObject, "Message", Feedback.Text("order.AdvertMessage"), UiKit.BodySize, Palette.Text, key: "order.AdvertMessage");
            dialog.textMessage.rectTransform.sizeDelta = new Vector2(540, 120);
            RectTransform footer = shell.Footer(100);
            PriceButton advert = PriceButton.Build(footer.gameObject, "DoneButton", PriceKind.Advert, "btn.ViewAds", new Vector2(280, 100), Vector2.Zero);
            dialog.buttonDone = advert.button;
        });
}
