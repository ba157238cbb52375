namespace Veltaro.Hints.Components;

/// <summary>
/// The idle guider: after a while without input it repeats the hint bar's suggestion in a larger card. Its button
/// runs the bar's press and closes it. It is no wall: its backdrop lets a press through to what lies under it, and
/// such a press (like the cross or Esc) closes the card without its button (<see cref="ClosedByButton"/> false).
/// Closing does nothing until the card's entrance has armed it (<see cref="SetDelayClose"/>, from
/// <see cref="ProductStatusAnim"/>); then it runs the completion, which shows the bar again.
/// </summary>
public sealed class ProductGuiderPanel : GameDialog<ProductGuiderPanel>
{
    public const float CardWidth = 620;

    // whether one host's game runs without the idle guider
    private sealed class Switch
    {
        public bool Suppressed;
    }

    /// <summary>No idle guider at all while set: scripted sessions (showcases, play tests) keep the screen to themselves.</summary>
    public static bool Suppressed { get => GameContext.Current.Part<Switch>().Suppressed; set => GameContext.Current.Part<Switch>().Suppressed = value; }

    public Action? onClick;
    public Action? onComplete;
    public Text? msgText;
    public Button? goButton;

    /// <summary>Closing is allowed (the entrance has started).</summary>
    public bool isClose;

    /// <summary>The last close was by the card's button (false: by the cross, Esc or a press beside the card).</summary>
    public bool ClosedByButton { get; private set; }

    private OnceListener _go;

    protected override void GameSetup()
    {
        base.GameSetup();
        _go.Bind(goButton, OnClick);
    }

    public void Show(Action? click, Action? complete)
    {
        onClick = click;
        onComplete = complete;
        isClose = false;
        ClosedByButton = false;
        base.Show();
        GetComponentInChildren<ProductStatusAnim>(true)?.StartPlay();
    }

    public void SetMsg(string msg)
    {
        if (msgText != null)
            msgText.text = msg;
    }

    public void OnClick()
    {
        ClosedByButton = true;
        onClick?.Invoke();
        Close();
    }

    /// <summary>A press beside the card: it closes without the button, and the press goes on to what is under it.</summary>
    public void Dismiss()
    {
        if (!IsDisplaying)
            return;
        ClosedByButton = false;
        Close();
    }

    public void SetDelayClose() => isClose = true;

    public override void Close()
    {
        if (!isClose)
            return;
        base.Close();
        Action? done = onComplete;
        onComplete = null;
        onClick = null;
        isClose = false;
        done?.Invoke();
    }

    /// <summary>The card: the hint's message and a button that goes to it.</summary>
    public static ProductGuiderPanel Build(GameObject? parent = null)
    {
        ProductGuiderPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("ProductGuiderPanel", parent, DialogOrder.News, new Vector2(CardWidth, 420), "guider.Title", out panel);
            RectTransform body = shell.Body(12);
            RectTransform box = UiKit.Box(body.gameObject, "Message", new Vector2(CardWidth - 2 * DialogShell.Padding, 150));
            panel.msgText = UiKit.Label(box.gameObject, "Text", string.Empty, UiKit.BodySize);
            panel.goButton = UiKit.PrimaryButton(shell.Footer(96).gameObject, "GoButton", Feedback.Text("guider.Go"), new Vector2(300, 88));
            UiKit.Localise(panel.goButton, "guider.Go");
            shell.Card.gameObject.AddComponent<ProductStatusAnim>();
            // the backdrop only dims: a press on it reaches what is under it and closes the card
            shell.Dimmer.passThrough = true;
            shell.Dimmer.color = shell.Dimmer.color.WithAlpha(0.25f);
            shell.Dimmer.gameObject.AddComponent<GuiderOutsidePress>();
            DialogShell.FitCardToBody(shell.Card);
        }
        return panel;
    }
}
