/*
 * Sends the account service's code request and its login to a shared HTTPS server and checks the
 * form that arrives and how each reply is judged. The constructor resets the server, fixes the
 * device clock and points the client's static settings at the server; a test then changes only the
 * setting or the reply it is about. A call returns true only for a good answer, and only a
 * successful login marks the number as bound. Dispose searches the captured log for the number,
 * the code and the token, so each test checks the log as well as its own subject.
 */
using System.Globalization;
using System.Web;
using Microsoft.AspNetCore.Http;
using Veltaro.Binding;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.services.binding;

/// <summary>The account service's two calls against an HTTPS server in the test: the form, the answers, the failures, the log.</summary>
public sealed class AccountServiceClientTests : IDisposable, IClassFixture<HttpsServer>
{
    /// <summary>
    /// These three values are what Dispose looks for in the log. A test that sends another number,
    /// code or token would escape that check.
    /// </summary>
    private const string Mobile = "13800138000";
    private const string Code = "482913";
    private const string Token = "tok-SECRET-77";

    private readonly TestHost _host;
    private readonly HttpsServer _server;
    private readonly LogCapture _log;

    public AccountServiceClientTests(HttpsServer server)
    {
        _server = server;
        _server.Reset();
        // A fixed clock makes the form's localDateTime a known text.
        GameContext.Reset(new GameContext { DeviceUtc = static () => new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc) });
        _host = new TestHost();
        ConfigVar.Init();
        _log = new LogCapture();
        AccountServiceClient.serviceUrl!.Value = _server.BaseAddress.ToString();
        AccountServiceClient.gameId!.Value = "veltaro-desktop";
        AccountServiceClient.handler = _server.TrustingHandler();
    }

    public void Dispose()
    {
        // nothing secret in the log, whatever the test did
        foreach ((LogKind _, string text) in _log.Lines)
        {
            // Throwing from Dispose fails the test that has just run, which is how the check
            // covers each of them.
            Assert.DoesNotContain(Mobile, text, StringComparison.Ordinal);
            Assert.DoesNotContain(Code, text, StringComparison.Ordinal);
            Assert.DoesNotContain(Token, text, StringComparison.Ordinal);
        }
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
    }

    // number or code, valid
    [Theory]
    [InlineData("13800138000", true)]
    [InlineData("23800138000", false)]   // begins with 2
    [InlineData("1380013800", false)]    // 10 digits
    [InlineData("138001380000", false)]  // 12 digits
    [InlineData("1380013800a", false)]
    [InlineData("１3800138000", false)]  // a full-width digit
    [InlineData("1٣800138000", false)]   // an Arabic-Indic digit
    [InlineData("", false)]
    public void ANumber_IsElevenAsciiDigitsBeginningWithOne(string mobile, bool valid) =>
        Assert.Equal(valid, BindMobileDialog.IsValidMobile(mobile));

    [Theory]
    [InlineData("123", false)]
    [InlineData("1234", true)]
    [InlineData("12a4", false)]
    [InlineData("", false)]
    public void ACode_IsMoreThanThreeAsciiDigits(string code, bool valid) => Assert.Equal(valid, BindMobileDialog.IsValidCode(code));

    /// <summary>
    /// Splits at the separators before decoding, so an escaped &amp; or = stays inside its value.
    /// The result is a list and not a dictionary because the tests compare the order of the fields.
    /// </summary>
    private static List<KeyValuePair<string, string>> Fields(SeenRequest r) =>
        r.Body.Split('&').Select(p => p.Split('=', 2)).Select(kv => new KeyValuePair<string, string>(HttpUtility.UrlDecode(kv[0]), HttpUtility.UrlDecode(kv[1]))).ToList();

    [Fact]
    public async System.Threading.Tasks.Task TheApply_PostsItsFieldsInOrder_ToItsPathWithTheGame_AndNoTokenHeaderWithoutAToken()
    {
        // The setting holds the name of a form field. It appears between deviceId and appVersion
        // here, and the login test, which leaves the setting alone, expects no such field.
        AccountServiceClient.projectField!.Value = "projectKey";
        Assert.True(await AccountServiceClient.MobileApply(Mobile));
        SeenRequest r = Assert.Single(_server.Seen);
        Assert.Equal(("POST", AccountServiceClient.ApplyPath, "?game=veltaro-desktop"), (r.Method, r.Path, r.Query));
        Assert.StartsWith("application/x-www-form-urlencoded", r.ContentType, StringComparison.Ordinal);
        Assert.False(r.Headers.ContainsKey(AccountServiceClient.TokenHeader));
        List<KeyValuePair<string, string>> form = Fields(r);
        Assert.Equal(["packageName", "deviceId", "projectKey", "appVersion", "platformId", "localDateTime", "action", "mobile"], form.Select(f => f.Key));
        Dictionary<string, string> v = form.ToDictionary(f => f.Key, f => f.Value);
        // The constructor's fixed time in the RFC 1123 form that HTTP dates use.
        Assert.Equal("Sun, 01 Mar 2026 09:30:00 GMT", v["localDateTime"]);
        Assert.Equal(AccountServiceClient.ApplyAction, v["action"]);
        Assert.Equal(Mobile, v["mobile"]);
        Assert.Matches("^[0-9a-f]{32}$", v["deviceId"]); // the random install id
        // The id sent is the stored install id, not one made for this request.
        Assert.Equal(v["deviceId"], EnginePrefs.GetString(BundledResourceUpdater.InstallIdKey));
        Assert.False(AccountServiceClient.isPlayerMobileBound); // a code request binds nothing
    }

    [Fact]
    public async System.Threading.Tasks.Task TheLogin_CarriesTheTokenHeader_AndTheCodeLast_AndASuccessBindsTheNumber()
    {
        AccountServiceClient.xToken = Token;
        Assert.True(await AccountServiceClient.MobileLogin(Mobile, Code));
        SeenRequest r = Assert.Single(_server.Seen);
        Assert.Equal(AccountServiceClient.LoginPath, r.Path);
        Assert.Equal(Token, r.Headers[AccountServiceClient.TokenHeader]);
        List<KeyValuePair<string, string>> form = Fields(r);
        Assert.Equal(["packageName", "deviceId", "appVersion", "platformId", "localDateTime", "action", "mobile", "verifyCode"], form.Select(f => f.Key));
        Assert.Equal(Code, form[^1].Value);
        Assert.True(AccountServiceClient.isPlayerMobileBound);
    }

    /// <summary>
    /// Each reply breaks one condition. The server error carries a body that would count as a
    /// success, so the status alone must fail it. The refused reply repeats the code in its
    /// message, so logging that message would be caught in Dispose. In the last one the message
    /// alone has MaxReplyBytes characters, which puts the whole reply over the limit.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "malformed", 200, "this is not json" },
        { "no code", 200, "{\"msg\":\"ok\"}" },
        { "code as text", 200, "{\"code\":\"0\"}" },
        { "refused", 200, "{\"code\":40001,\"msg\":\"wrong code 482913\"}" },
        { "server error", 500, "{\"code\":0}" },
        { "too large", 200, "{\"code\":0,\"msg\":\"" + new string('x', AccountServiceClient.MaxReplyBytes) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async System.Threading.Tasks.Task ABadReply_IsAFailure_AndBindsNothing(string what, int status, string reply)
    {
        _server.Respond = async ctx =>
        {
            ctx.Response.StatusCode = status;
            await ctx.Response.WriteAsync(reply);
        };
        // The row's name is the assertion's message, so a failure tells which reply was accepted.
        Assert.False(await AccountServiceClient.MobileLogin(Mobile, Code), what);
        Assert.False(AccountServiceClient.isPlayerMobileBound);
    }

    [Fact]
    public async System.Threading.Tasks.Task ALateAnswer_IsATimeOut_AndAFailure()
    {
        AccountServiceClient.timeoutSeconds!.Value = "0.5";
        _server.Respond = async ctx =>
        {
            // far later than the half second: the client gives up long before, even on a busy machine
            await System.Threading.Tasks.Task.Delay(30_000, ctx.RequestAborted).ContinueWith(_ => { });
            await ctx.Response.WriteAsync("{\"code\":0}");
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(await AccountServiceClient.MobileLogin(Mobile, Code));
        // The lower bound shows that the client did wait. The upper one lies well below the
        // server's 30 s, so the call cannot have ended because the server answered.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.3, 15);
        Assert.Contains(_log.Warnings, w => w.Contains("no answer within", StringComparison.Ordinal));
    }

    [Fact]
    public async System.Threading.Tasks.Task AnUntrustedCertificate_OrAPlainAddress_NeverGetsTheNumber()
    {
        AccountServiceClient.handler = null; // the system's checks: the test's certificate is not trusted
        Assert.False(await AccountServiceClient.MobileApply(Mobile));
        AccountServiceClient.Reset();
        AccountServiceClient.handler = _server.TrustingHandler();
        // The certificate is accepted from here on, so the plain http scheme is what makes the
        // client refuse.
        AccountServiceClient.serviceUrl!.Value = "http://" + _server.BaseAddress.Authority;
        Assert.False(AccountServiceClient.IsConfigured);
        Assert.False(await AccountServiceClient.MobileApply(Mobile));
        // Neither call reached the point where the server records a request, so the number was not
        // sent.
        Assert.Empty(_server.Seen);
    }

    [Fact]
    public void WithoutAnAddress_BindingIsOff()
    {
        var binding = new MobileBinding();
        Assert.True(binding.isBindingEnabled);
        AccountServiceClient.serviceUrl!.Value = string.Empty;
        // The same object changes its answer, so the address is looked up at each read and not
        // kept from the constructor.
        Assert.False(binding.isBindingEnabled);
        Assert.False(AccountServiceClient.IsConfigured);
    }
}
