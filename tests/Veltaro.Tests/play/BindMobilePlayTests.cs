/*
 * Drives the two binding dialogs of the running game by clicks and typed text, while a local HTTPS
 * server plays the account service. The constructor points the account client at that server and
 * replaces the reward hook with one that only records, so _paid shows what would have been
 * granted. A test opens the info dialog, goes on to the binding dialog, asks for a code and logs
 * in, replacing the server's Respond where it needs a failure or a delay. Answers come from server
 * threads, so the tests step frames or spin until a condition holds before they assert.
 */
using System.Numerics;
using Microsoft.AspNetCore.Http;
using Veltaro.Binding;
using Veltaro.Engine;
using Veltaro.Tests.services;

namespace Veltaro.Tests.play;

/// <summary>Binding a number on the shipped game through the dialogs' buttons, against an HTTPS server in the test.</summary>
public sealed class BindMobilePlayTests : IDisposable, IClassFixture<HttpsServer>
{
    /// <summary>
    /// These are object paths in the scene that ClickPath looks up, so renaming or moving an object
    /// on one of them breaks the tests that press it.
    /// </summary>
    private const string InfoBind = "BindMobileInfoDialog/Canvas/Panel/Footer/BindButton";
    private const string Verify = "BindMobileDialog/Canvas/Panel/Body/MobileRow/VerifyButton";
    private const string Login = "BindMobileDialog/Canvas/Panel/Footer/LoginButton";
    private const string MobileField = "BindMobileDialog/Canvas/Panel/Body/MobileRow/MobileField";
    private const string CodeField = "BindMobileDialog/Canvas/Panel/Body/CodeRow/CodeField";

    private readonly HttpsServer _server;
    private readonly CountryPlay _play = new CountryPlay().Start();
    private readonly List<(int Reward, Vector3 From)> _paid = new();

    /// <summary>
    /// The server is one fixture shared by the tests of this class, so it is reset for each of
    /// them. The game has already started by now, because the _play field is initialised before
    /// this body runs; the settings below therefore change a running game. Reward 7 is not in the
    /// content, which does not matter here since the hook records the id and reports success.
    /// </summary>
    public BindMobilePlayTests(HttpsServer server)
    {
        _server = server;
        _server.Reset();
        AccountServiceClient.serviceUrl!.Value = _server.BaseAddress.ToString();
        AccountServiceClient.handler = _server.TrustingHandler();
        Game.cfg!.mobileBindingRewardId = 7;
        BindingHooks.grantReward = (id, from) =>
        {
            _paid.Add((id, from));
            return true;
        };
    }

    public void Dispose()
    {
        _play.Dispose();
    }

    private BindMobileDialog Dialog => BindMobileDialog.Instance!;

    // the service answers over a socket, on the machine's time
    private static readonly TimeSpan Answered = TimeSpan.FromSeconds(30);

    /// <summary>Types into a field as the keyboard would: a press on it, then the characters.</summary>
    private void Type(string field, string text)
    {
        // The press must come first, as the characters go to the field that was pressed. They are
        // added to the text already there: "123" followed by a later "4" makes "1234".
        _play.Host.ClickPath(field);
        _play.Host.InputState.Type(text);
        _play.Frames(2);
    }

    private void OpenBinding()
    {
        BindMobileInfoDialog.Instance!.Show(); // the daily coins' button opens it
        _play.Frames(2);
        _play.Host.ClickPath(InfoBind);
        _play.Frames(2);
        Assert.True(Dialog.IsDisplaying);
    }

    /// <summary>
    /// The id set here replaces the constructor's 7. Message and reward grid have to agree: neither
    /// an id of 0 nor one without content may promise a reward, and only the id that can be shown
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0, "bind.Info.MessageNoReward", false)] // the shipped configuration grants nothing
    [InlineData(7, "bind.Info.MessageNoReward", false)] // a reward the content lacks
    [InlineData(940021, "bind.Info.Message", true)]
    public void TheInfoDialog_PromisesAReward_OnlyWhenItShowsOne(int rewardId, string message, bool rows)
    {
        Game.cfg!.mobileBindingRewardId = rewardId;
        BindMobileInfoDialog.Instance!.Show();
        _play.Frames(2);
        Assert.Equal(Veltaro.UI.Components.Feedback.Text(message), BindMobileInfoDialog.Instance.messageText!.text);
        Assert.Equal(rows, BindMobileInfoDialog.Instance.rewardGrid!.activeSelf);
    }

    [Fact]
    public void ACodeThenTheLogin_PaysTheRewardOnce_AndClosesBothDialogs_AndASecondBindingPaysNothing()
    {
        Assert.True(GuideHooks.mobileBinding is { isBindingEnabled: true, isMobileBound: false, hasInfoDialog: true });
        OpenBinding();
        // Twelve characters are typed and eleven digits remain, "1380013800" and the final "0",
        // which shows that typing goes on after the refused letter.
        Type(MobileField, "1380013800x0"); // the letter is not taken
        Assert.Equal("13800138000", Dialog.mobileField!.text);
        _play.Host.ClickPath(Verify);
        _play.Frames(1);
        Assert.True(Dialog.isMessageSending);
        Assert.True(Dialog.countdownParent!.activeSelf);
        Assert.False(Dialog.verifyButton!.activeSelf);
        // Waits until the code request has reached the server, so that the Assert.Single below
        // counts this request alone and would fail if the greyed login button sent a second one.
        Assert.True(SpinWait.SpinUntil(() => _server.Seen.Count == 1, 20_000));

        Type(CodeField, "123");
        Assert.False(Dialog.isReadyToLogin);
        _play.Host.ClickPath(Login); // greyed, and checked again: nothing sent
        _play.Frames(2);
        Assert.Single(_server.Seen);
        Type(CodeField, "4");
        Assert.True(Dialog.isReadyToLogin);
        _play.Host.ClickPath(Login);
        Assert.True(_play.Host.StepUntil(() => !Dialog.IsDisplaying, Answered), "the binding dialog did not close");
        Assert.False(BindMobileInfoDialog.Instance!.IsDisplaying);
        // Assert.Single returns the only element, so this checks both that one reward was paid and
        // that it was the configured one.
        Assert.Equal(7, Assert.Single(_paid).Reward);
        Assert.True(GuideHooks.mobileBinding!.isMobileBound);

        // bound already: a second binding goes through and pays nothing more
        OpenBinding();
        Type(MobileField, "13800138000");
        _play.Host.ClickPath(Verify);
        Type(CodeField, "4321");
        _play.Host.ClickPath(Login);
        Assert.True(_play.Host.StepUntil(() => !Dialog.IsDisplaying, Answered));
        Assert.Single(_paid);
        Assert.Empty(_play.Errors.Errors);
    }

    [Fact]
    public void AFailedCodeRequest_SaysSoAndRestoresTheButton_AndAFailedLoginAllowsAnotherTry()
    {
        var said = new List<string>();
        // The event is static and would outlive the test, so the handler is removed in the finally
        // block. Subtracting said.Add works because two delegates with the same target and method
        // are equal.
        Veltaro.UI.Components.Feedback.Said += said.Add;
        try
        {
            _server.Respond = async ctx =>
            {
                ctx.Response.StatusCode = 500;
                await ctx.Response.WriteAsync("{}");
            };
            OpenBinding();
            Type(MobileField, "13800138000");
            _play.Host.ClickPath(Verify);
            Assert.True(_play.Host.StepUntil(() => Dialog.verifyButton!.activeSelf, Answered), "the code button did not come back");
            Assert.False(Dialog.isMessageSending);
            Assert.Contains(said, s => s == Veltaro.UI.Components.Feedback.Text("msg.errMobileLogin"));

            // the code is sent this time, the login is refused, and a second press tries again
            int answered = 0;
            // Only login requests raise the counter, as the && stops before the increment for the
            // others. The code request gets code 0, the first login makes the counter 1 and gets
            // code 1, a refusal, and the second makes it 2 and gets code 0. Interlocked is used
            // because the handler runs on the server's threads.
            _server.Respond = async ctx =>
            {
                bool login = ctx.Request.Path.Value == AccountServiceClient.LoginPath;
                await ctx.Response.WriteAsync(login && Interlocked.Increment(ref answered) == 1 ? "{\"code\":1}" : "{\"code\":0}");
            };
            _play.Host.ClickPath(Verify);
            Type(CodeField, "4321");
            _play.Host.ClickPath(Login);
            // The wait ends when the dialog stops waiting, not when it closes, since a refused
            // login must leave it open with nothing paid.
            Assert.True(_play.Host.StepUntil(() => !Dialog.isWaitingLogin, Answered), "the refused login did not come back");
            Assert.True(Dialog.IsDisplaying);
            Assert.Empty(_paid);
            _play.Host.ClickPath(Login);
            Assert.True(_play.Host.StepUntil(() => !Dialog.IsDisplaying, Answered));
            Assert.Single(_paid);
        }
        finally
        {
            Veltaro.UI.Components.Feedback.Said -= said.Add;
        }
    }

    [Fact]
    public void AnAnswerAfterTheDialogClosed_IsIgnored()
    {
        // Holds the login's answer back until the dialog is closed; the code request is answered
        // at once.
        var release = new TaskCompletionSource();
        _server.Respond = async ctx =>
        {
            if (ctx.Request.Path.Value == AccountServiceClient.LoginPath)
                await release.Task;
            await ctx.Response.WriteAsync("{\"code\":0}");
        };
        OpenBinding();
        Type(MobileField, "13800138000");
        _play.Host.ClickPath(Verify);
        Type(CodeField, "4321");
        _play.Host.ClickPath(Login);
        _play.Frames(2);
        Assert.True(Dialog.isWaitingLogin);
        Dialog.RequestClose(); // the header cross
        release.SetResult();
        // The client marks the number as bound even though the dialog is gone, which shows that
        // the answer has arrived. Without this wait the checks below could pass merely because
        // nothing had come back yet. The ten frames then give a late reaction time to show.
        Assert.True(SpinWait.SpinUntil(() => AccountServiceClient.isPlayerMobileBound, 20_000));
        _play.Frames(10);
        Assert.Empty(_paid); // the closed dialog pays nothing
        Assert.False(Dialog.IsDisplaying);
    }
}
