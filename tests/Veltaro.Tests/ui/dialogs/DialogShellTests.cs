/*
 * Builds a small dialog on DialogShell and checks its layout, its translated texts and the times
 * at which it listens for messages. The constructor loads a two-language table, builds the dialog
 * inside a BeginBuild scope, shows it and steps the scene, so a test starts with the dialog open
 * and laid out. ShellProbeDialog counts its redraws, which shows whether a message reached it. The
 * probe is a singleton held in static state, so Dispose resets it before the scene is torn down.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>A dialog of two rows and a button, built on the shell.</summary>
public sealed class ShellProbeDialog : GameDialog<ShellProbeDialog>
{
    public int redraws;

    /// <summary>
    /// Ties Redraw to MoneyChangedMessage. The tests queue that message and read the counter to see
    /// whether the dialog was listening.
    /// </summary>
    protected override void GameSetup()
    {
        base.GameSetup();
        RefreshOn<MoneyChangedMessage>();
    }

    protected override void Redraw() => redraws++;

    /// <summary>
    /// Hides the inherited reset and forwards to the singleton of this very type, the one Dispose
    /// has to clear.
    /// </summary>
    public static new void ResetInstance() => Singleton<ShellProbeDialog>.ResetInstance();
}

public sealed class DialogShellTests : IDisposable
{
    private readonly LocalisationScene _scene = new();
    private DialogShell _shell = null!;
    private ShellProbeDialog _dialog = null!;

    public DialogShellTests()
    {
        // The first list gives the languages, and each key's texts follow in the same order:
        // "t.title" is "Shop" in English and "Boutique" in French.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English", "French"], ("t.title", ["Shop", "Boutique"]), ("t.row", ["First row", "Premier rang"])));
        GlobalLocalisation.SetLanguage("English");
        using (EngineCore.BeginBuild())
        {
            _shell = DialogShell.Create("Probe", null, DialogOrder.Country, new Vector2(600, 700), "t.title", out _dialog);
            GameObject body = _shell.Body(spacing: 10).gameObject;
            UiKit.Box(body, "RowA", new Vector2(500, 120));
            UiKit.Box(body, "RowB", new Vector2(400, 80)).gameObject.AddComponent<Text>();
            UiKit.Label(body.Find("RowB")!, "Caption", "fallback", key: "t.row");
            UiKit.PrimaryButton(_shell.Footer(96).gameObject, "Ok", "OK");
            // Footer is asked for a second time, yet both buttons belong in one row: the layout
            // test looks them up as Footer/Ok and Footer/Cancel and expects them side by side.
            UiKit.SecondaryButton(_shell.Footer(96).gameObject, "Cancel", "Cancel");
        }
        _scene.Step();
        _dialog.Show();
        _scene.Step(20);
    }

    public void Dispose()
    {
        ShellProbeDialog.ResetInstance();
        _scene.Dispose();
    }

    /// <summary>
    /// Takes a path below the dialog's panel, so the object names given in the constructor must
    /// match the paths in the tests.
    /// </summary>
    private RectF Rect(string path) => UiTestKit.ScreenRect(GameObject.Find("Probe/Canvas/Panel/" + path)!);

    [Fact]
    public void The_body_stacks_top_down_under_the_header_and_the_footer_lines_its_buttons_up_along_the_bottom()
    {
        RectF card = UiTestKit.ScreenRect(_shell.Card.gameObject);
        RectF header = Rect(DialogShell.HeaderName);
        RectF a = Rect("Body/RowA"), b = Rect("Body/RowB"), ok = Rect("Footer/Ok"), cancel = Rect("Footer/Cancel");

        // Y grows upwards: Y is a lower edge and YMax an upper one. Row A's top therefore lies
        // half a padding below the header's lower edge, and row B's top lies the body's spacing of
        // 10 below row A.
        Assert.Equal(header.Y - DialogShell.Padding / 2f, a.YMax, 1);
        Assert.Equal(a.Y - 10, b.YMax, 1);
        Assert.Equal(card.Center.X, a.Center.X, 1);
        Assert.Equal(card.Y + DialogShell.Padding, ok.Y, 1);
        Assert.Equal(ok.Y, cancel.Y, 1);
        Assert.True(ok.XMax <= cancel.X, "the footer's buttons overlap");
        // The two buttons are centred as a pair: the middle between OK's left edge and Cancel's
        // right edge is the card's centre.
        Assert.Equal(card.Center.X, (ok.X + cancel.XMax) / 2, 1);
        Assert.True(UiTestKit.Inside(Rect(DialogShell.HeaderName + "/" + DialogShell.CloseButtonName), header), "the cross is not in the header");
    }

    [Fact]
    public void Title_and_keyed_labels_show_the_current_language_and_follow_a_change()
    {
        Text caption = GameObject.Find("Probe/Canvas/Panel/Body/RowB/Caption")!.GetComponent<Text>()!;
        Assert.Equal("Shop", _shell.Title.text);
        // The label was built with the text "fallback", so seeing "First row" proves that the key
        // wins over it.
        Assert.Equal("First row", caption.text);

        GlobalLocalisation.SetLanguage("French");
        _scene.Step(2);

        Assert.Equal("Boutique", _shell.Title.text);
        Assert.Equal("Premier rang", caption.text);
    }

    [Fact]
    public void A_typed_redraw_runs_only_while_the_dialog_is_shown()
    {
        GameManager.SafeQueueMessage(new MoneyChangedMessage(1, new Veltaro.BigInteger(1), new Veltaro.BigInteger(2)));
        _scene.Step(2);
        // Exactly 1 also shows that opening the dialog in the constructor caused no Redraw; only
        // the message did.
        Assert.Equal(1, _dialog.redraws);

        _dialog.Close();
        GameManager.SafeQueueMessage(new MoneyChangedMessage(1, new Veltaro.BigInteger(2), new Veltaro.BigInteger(3)));
        _scene.Step(2);
        Assert.Equal(1, _dialog.redraws);
    }

    [Fact]
    public void A_hidden_dialog_listens_to_nothing_and_listens_again_as_soon_as_it_is_shown()
    {
        Messenger bus = GameManager.Messenger!;
        // The count is compared with itself rather than with a fixed number, so other listeners to
        // the same message do not matter.
        int shown = bus.ListenerCount(typeof(MoneyChangedMessage));
        _dialog.Close();
        _scene.Step();
        Assert.Equal(shown - 1, bus.ListenerCount(typeof(MoneyChangedMessage)));

        _dialog.Show();
        // There is no step between Show and this check, so the listener has to be back before Show
        // returns.
        Assert.Equal(shown, bus.ListenerCount(typeof(MoneyChangedMessage)));
        GameManager.SafeQueueMessage(new MoneyChangedMessage(1, new Veltaro.BigInteger(3), new Veltaro.BigInteger(4)));
        _scene.Step(2);
        Assert.Equal(1, _dialog.redraws);
    }
}
