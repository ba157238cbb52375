/*
 * Drives the built GeneralDialog the way a player would, with clicks, keys and frames, and checks
 * its title, layout, modality and answers. DialogScene resets the shared context, loads the two
 * title texts, builds the dialog and collects answers through its Answer method, which tests pass
 * as the callback. A typical test shows a message, calls Settle so that the card stands still at
 * full size, presses something and compares Answers. The rule behind many cases is that one
 * question gives at most one answer, whatever is pressed afterwards.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

/// <summary>A headless engine with the built message box set up and the two title texts loaded.</summary>
internal sealed class DialogScene : IDisposable
{
    public const string Root = "GeneralDialog/Canvas/Panel";
    public const string Ok = Root + "/Buttons/OkButton";
    public const string CancelButton = Root + "/Buttons/CancelButton";

    public DialogScene()
    {
        // State left in the shared context is cleared before the new host starts; Dispose clears
        // it again after the host is gone.
        GameContext.Reset();
        Host = new TestHost();
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"],
            ("lbl.GeneralDialog", ["Notice"]),
            ("lbl.ConfirmDialog", ["Are you sure?"])));
        Dialog = GeneralDialog.Build();
        Host.Step();
    }

    public TestHost Host { get; }

    public GeneralDialog Dialog { get; }

    public readonly List<GeneralDialog.Result> Answers = new();

    public void Answer(GeneralDialog.Result r) => Answers.Add(r);

    /// <summary>Lets the spin-in finish.</summary>
    public void Settle() => Host.StepSeconds(UiKit.SpinInSeconds + 0.05f);

    public void Dispose()
    {
        Host.Dispose();
        GameContext.Reset();
    }
}

public class GeneralDialogTests
{
    /// <summary>
    /// A confirm box counts Esc as Cancel; a box with OK alone counts it as OK, the only button
    /// that can dismiss it.
    /// </summary>
    [Theory]
    [InlineData(true, GeneralDialog.Result.Cancel)]
    [InlineData(false, GeneralDialog.Result.OK)]
    public void Esc_answers_as_the_dismissing_button_would_once_with_the_close_sound(bool confirm, GeneralDialog.Result expected)
    {
        using var scene = new DialogScene();
        var sounds = new List<AudioClip?>();
        // Played is a static event that outlives the scene, so the handler is removed in the
        // finally block. The second sounds.Add there makes an equal delegate, since C# compares
        // target and method.
        Veltaro.UI.Components.Feedback.Played += sounds.Add;
        try
        {
            if (confirm)
                scene.Dialog.ShowConfirm("Leave?", scene.Answer);
            else
                scene.Dialog.Show("Saved.", scene.Answer);
            scene.Settle();

            scene.Host.PressKey(Key.Escape);

            Assert.False(scene.Dialog.IsDisplaying);
            Assert.Equal([expected], scene.Answers);
            Assert.Single(sounds);

            // The box is already closed, so a second Esc adds neither an answer nor a sound.
            scene.Host.PressKey(Key.Escape);
            Assert.Equal([expected], scene.Answers);
            Assert.Single(sounds);
        }
        finally
        {
            Veltaro.UI.Components.Feedback.Played -= sounds.Add;
        }
    }

    [Fact]
    public void Set_up_hides_the_canvas_and_finds_the_named_children()
    {
        using var scene = new DialogScene();
        Assert.Same(scene.Dialog, GeneralDialog.Instance);
        Assert.False(scene.Dialog.IsDisplaying);
        Assert.False(scene.Host.Get("GeneralDialog/Canvas").activeSelf);
        Assert.True(scene.Host.Get("GeneralDialog/Canvas").GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void Confirm_shows_both_buttons_and_OK_answers_once_even_when_pressed_twice()
    {
        using var scene = new DialogScene();
        scene.Dialog.ShowConfirm("Sell the factory?", scene.Answer, "");
        scene.Settle();

        Assert.True(scene.Dialog.IsDisplaying);
        Assert.True(scene.Host.Get(DialogScene.CancelButton).activeInHierarchy);
        Assert.Equal("Sell the factory?", scene.Dialog.Message);
        Assert.Equal("Are you sure?", scene.Dialog.Title);

        // Measured while the button is visible, because the second click must hit the same point
        // after the box has closed.
        Vector2 ok = UiTestKit.Center(scene.Host.Get(DialogScene.Ok));
        scene.Host.Click(ok);
        Assert.Equal([GeneralDialog.Result.OK], scene.Answers);
        Assert.False(scene.Dialog.IsDisplaying);

        scene.Host.Click(ok);
        scene.Dialog.Done();
        Assert.Equal([GeneralDialog.Result.OK], scene.Answers);
    }

    [Fact]
    public void Cancel_button_answers_cancel()
    {
        using var scene = new DialogScene();
        scene.Dialog.ShowConfirm("Leave?", scene.Answer);
        scene.Settle();
        scene.Host.ClickPath(DialogScene.CancelButton);
        Assert.Equal([GeneralDialog.Result.Cancel], scene.Answers);
        Assert.False(scene.Dialog.IsDisplaying);
    }

    [Fact]
    public void A_plain_message_hides_cancel_and_centres_OK_on_the_card()
    {
        using var scene = new DialogScene();
        scene.Dialog.Show("Saved.");
        scene.Settle();

        Assert.False(scene.Host.Get(DialogScene.CancelButton).activeSelf);
        Assert.Equal("Notice", scene.Dialog.Title);
        RectF card = UiTestKit.ScreenRect(scene.Host.Get(DialogScene.Root));
        // Compared to one decimal place; with Cancel hidden, OK has to stand in the middle of the
        // card and not in its place beside Cancel.
        Assert.Equal(card.Center.X, UiTestKit.Center(scene.Host.Get(DialogScene.Ok)).X, 1);

        // No callback: the press only closes it.
        scene.Host.ClickPath(DialogScene.Ok);
        Assert.False(scene.Dialog.IsDisplaying);
    }

    [Fact]
    public void Showing_again_before_an_answer_keeps_only_the_second_callback()
    {
        using var scene = new DialogScene();
        var first = new List<GeneralDialog.Result>();
        scene.Dialog.ShowConfirm("First?", first.Add);
        // Replaces the first question, whose callback is dropped without an answer, not even
        // Cancel.
        scene.Dialog.ShowConfirm("Second?", scene.Answer);
        scene.Settle();
        Assert.Equal("Second?", scene.Dialog.Message);

        scene.Host.ClickPath(DialogScene.Ok);
        scene.Dialog.Cancel();

        Assert.Empty(first);
        Assert.Equal([GeneralDialog.Result.OK], scene.Answers);
    }

    [Fact]
    public void A_callback_that_asks_the_next_question_keeps_that_questions_callback()
    {
        using var scene = new DialogScene();
        scene.Dialog.ShowConfirm("Spend 50 coins?", r =>
        {
            scene.Answer(r);
            // Called while the first answer is still being handed out. The dialog has to close and
            // release the old callback before invoking it; clearing up afterwards would wipe this
            // new question.
            scene.Dialog.Show("Not enough coins.", scene.Answer);
        });
        scene.Settle();
        scene.Host.ClickPath(DialogScene.Ok);

        Assert.True(scene.Dialog.IsDisplaying);
        Assert.Equal("Not enough coins.", scene.Dialog.Message);
        Assert.False(scene.Dialog.IsConfirm);
        scene.Settle();
        scene.Host.ClickPath(DialogScene.Ok);
        Assert.Equal([GeneralDialog.Result.OK, GeneralDialog.Result.OK], scene.Answers);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_forgotten()
    {
        using var scene = new DialogScene();
        using var log = new LogCapture();
        int calls = 0;
        scene.Dialog.ShowConfirm("Boom?", _ =>
        {
            calls++;
            throw new InvalidOperationException("broken listener");
        });
        // The exception is logged and does not reach this call, and the callback is let go
        // although it failed, so the second Done leaves calls at 1.
        scene.Dialog.Done();
        scene.Dialog.Done();

        Assert.Equal(1, calls);
        Assert.False(scene.Dialog.IsDisplaying);
        Assert.Contains(log.Errors, e => e.Contains("broken listener"));
    }

    /// <summary>
    /// Without a given title, the kind of box decides which key supplies the text: Show gives
    /// Notice and ShowConfirm gives Are you sure?
    /// </summary>
    [Theory]
    [InlineData("Custom", false, "Custom")]
    [InlineData("", false, "Notice")]
    [InlineData(null, true, "Are you sure?")]
    public void Title_is_the_given_one_or_the_keys_text(string? title, bool confirm, string expected)
    {
        using var scene = new DialogScene();
        if (confirm)
            scene.Dialog.ShowConfirm("m", null, title);
        else
            scene.Dialog.Show("m", null, title);
        Assert.Equal(expected, scene.Dialog.Title);
    }

    [Fact]
    public void A_title_key_without_text_leaves_the_title_empty()
    {
        using var scene = new DialogScene();
        // The key is read when the box is shown, so a change after Build still counts; a key
        // without text gives an empty title, not the key itself.
        scene.Dialog.generalTitleKey = "lbl.NoSuchKey";
        scene.Dialog.Show("m");
        Assert.Equal(string.Empty, scene.Dialog.Title);
    }

    [Fact]
    public void The_dialog_is_modal_presses_beside_the_card_reach_nothing_behind_it()
    {
        using var scene = new DialogScene();
        int behind = 0;
        var back = UiKit.Canvas("Back");
        Button under = UiKit.PrimaryButton(back.gameObject, "Under", "Under", new Vector2(200, 100));
        // Moved well below the card, so that what covers it is the area around the card and not
        // the card itself.
        under.Rect().anchoredPosition = new Vector2(0, -500);
        under.onClick.AddListener(() => behind++);
        scene.Host.Step();
        // Proves that the button works while the dialog is hidden; otherwise the unchanged count
        // later would prove nothing.
        scene.Host.ClickPath("Back/Under");
        Assert.Equal(1, behind);

        scene.Dialog.ShowConfirm("Modal?", scene.Answer);
        scene.Settle();
        var refused = Assert.Throws<ClickRefusedException>(() => scene.Host.ClickPath("Back/Under"));
        Assert.Contains("covered", refused.Reason);
        scene.Host.Click(UiTestKit.Center(scene.Host.Get("Back/Under"))); // a player's press there all the same
        Assert.Equal(1, behind);
        Assert.Empty(scene.Answers);
        Assert.True(scene.Dialog.IsDisplaying);
    }

    [Fact]
    public void The_card_spins_in_on_real_time_and_grows_with_a_long_message()
    {
        using var scene = new DialogScene();
        scene.Dialog.Show("Short.");
        scene.Settle();
        float shortHeight = UiTestKit.ScreenRect(scene.Host.Get(DialogScene.Root)).Height;
        scene.Dialog.Done();

        Time.timeScale = 0; // the game is paused: the entrance still plays
        // Five copies of a 49-character sentence joined by four spaces make 249 characters, enough
        // to wrap over several lines.
        string longText = string.Join(" ", Enumerable.Repeat("The warehouse is full and production has stopped.", 5));
        scene.Dialog.Show(longText);
        scene.Host.Step(2);
        RectTransform panel = scene.Host.Get(DialogScene.Root).Rect();
        // Two frames in, the entrance must still be under way: the card is smaller than full size
        // and tilted.
        Assert.True(panel.localScale.X < 1f);
        Assert.NotEqual(0f, panel.localRotationZ);

        scene.Settle();
        Assert.Equal(1f, panel.localScale.X, 3);
        Assert.Equal(0f, panel.localRotationZ, 3);
        RectF card = UiTestKit.ScreenRect(scene.Host.Get(DialogScene.Root));
        // The card must grow by more than three times the body text size, and still fit the 720 by
        // 1280 screen with its button and message inside.
        Assert.True(card.Height > shortHeight + 3 * UiKit.BodySize);
        Assert.True(UiTestKit.Inside(card, new RectF(0, 0, 720, 1280)));
        Assert.True(UiTestKit.Inside(UiTestKit.ScreenRect(scene.Host.Get(DialogScene.Ok)), card));
        Assert.True(UiTestKit.Inside(UiTestKit.ScreenRect(scene.Host.Get(DialogScene.Root + "/Message")), card));
    }
}
