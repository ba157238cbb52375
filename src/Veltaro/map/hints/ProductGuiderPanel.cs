using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Hints.Components;

/// <summary>
/// The idle guider: after a while without input it repeats the hint bar's suggestion in a larger card. Its button
/// runs the bar's press and closes it. Closing does nothing until the card's entrance has armed it
/// (<see cref="SetDelayClose"/>, from <see cref="ProductStatusAnim"/>); then it runs the completion, which shows the
/// bar again.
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

    private OnceListener _go;

    protected override void GameSetup()
    {
        base.GameSetup();
        _go.Bind(goButton, OnClick);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _go = default;
    }

    public void Show(Action? click, Action? complete)
    {
        onClick = click;
        onComplete = complete;
        isClose = false;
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
        onClick?.Invoke();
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
            shell.Card.gameObject.AddComponent<ProductStatusAnim>();
            DialogShell.FitCardToBody(shell.Card);
        }
        return panel;
    }
}
