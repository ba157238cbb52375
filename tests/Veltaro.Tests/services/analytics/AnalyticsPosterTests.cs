/*
 * Checks how logged events become form posts, using a real HTTPS server in the process and a
 * forwarder stepped by hand. Start gives the forwarder the server's address and initialises it, in
 * that order, because Init without an address leaves it off. Events are then logged through
 * AnalyticsHelper, and Pump steps the forwarder and the game until the server has seen what the
 * test waits for. The forwarder's address, handler and counters are static, whereas the host and
 * the server are made anew for each test and disposed of after it.
 */
using System.Web;
using Microsoft.AspNetCore.Http;
using Veltaro.Analytics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.services.analytics;

/// <summary>The analytics forwarder against an HTTPS server in the test, and the report button.</summary>
// a server per test: the forwarder posts in the background, and a post left over from one test must not reach the next
public sealed class AnalyticsPosterTests : IDisposable
{
    private readonly TestHost _host;
    private readonly HttpsServer _server = new();

    public AnalyticsPosterTests()
    {
        GameContext.Reset();
        _host = new TestHost();
        ConfigVar.Init();
        new GameObject("tasks").AddComponent<MultiThreadManager>();
        // The server's certificate is made for the tests, so the forwarder can reach it only
        // through this handler.
        AnalyticsPoster.handler = _server.TrustingHandler();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// A space becomes %20 and not a plus sign, a separator inside a key or value is escaped, other
    /// letters go out as their UTF-8 bytes (ü as C3 BC), and 1.5 keeps its decimal point.
    /// </summary>
    public static TheoryData<Dictionary<string, object>, string> Encodings => new()
    {
        { new Dictionary<string, object>(), "" },
        { new Dictionary<string, object> { ["coins"] = 100 }, "coins=100" },
        { new Dictionary<string, object> { ["a b"] = "c d", ["x"] = 1.5f }, "a%20b=c%20d&x=1.5" },
        { new Dictionary<string, object> { ["k&"] = "v=1&w", ["q?"] = "#" }, "k%26=v%3D1%26w&q%3F=%23" },
        { new Dictionary<string, object> { ["ü"] = "ä€" }, "%C3%BC=%C3%A4%E2%82%AC" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void AnEventsFields_BecomeFormText_KeysAndValuesEncoded_InTheirOrder(Dictionary<string, object> fields, string text) =>
        Assert.Equal(text, AnalyticsPoster.FormText(fields));

    [Fact]
    public void WithoutAnAddress_NothingIsForwarded()
    {
        AnalyticsPoster.Init();
        Assert.False(AnalyticsPoster.isInitialized);
        AnalyticsHelper.LogCustomEvent("coin_balance");
        _host.Step(5);
        // An event logged while the forwarder is off is not kept for later either.
        Assert.Equal(0, AnalyticsPoster.Queued);
    }

    private void Start()
    {
        AnalyticsPoster.analyticsUrl!.Value = new Uri(_server.BaseAddress, "/collect").ToString();
        AnalyticsPoster.Init();
        Assert.True(AnalyticsPoster.isInitialized);
    }

    /// <summary>Steps the forwarder and the game until <paramref name="done"/>, or for 30 s of real time (the posts go over a socket).</summary>
    private void Pump(Func<bool> done) => Pump(done, TimeSpan.FromSeconds(30));

    /// <summary>
    /// Running out of time is no failure here: the method just returns, so the caller has to assert
    /// what it waited for.
    /// </summary>
    private void Pump(Func<bool> done, TimeSpan time)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < time)
        {
            AnalyticsPoster.Step();
            _host.Step();
            // The posts need real time on the socket, which stepping alone does not give them.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void EventsArePosted_OneAtATime_InTheirOrder_WithTheNameInTheQueryAndTheInstallIdInTheBody()
    {
        _server.Respond = async ctx =>
        {
            // The delay keeps each request open for a while. If the next post went out before the
            // answer to the last, the server would count two at once.
            await System.Threading.Tasks.Task.Delay(30);
            await ctx.Response.WriteAsync("ok");
        };
        Start();
        AnalyticsHelper.LogCustomEvent("first", new Dictionary<string, object> { ["n"] = 1 });
        AnalyticsHelper.LogCustomEvent("second & more");
        AnalyticsHelper.LogCustomEvent("third", new Dictionary<string, object> { ["w"] = "a b" });
        // The server records a request before it answers, so seeing three is not enough; the queue
        // has to be empty as well.
        Pump(() => _server.Seen.Count == 3 && AnalyticsPoster.Queued == 0);
        Assert.Equal(3, _server.Seen.Count);
        Assert.Equal(1, _server.MostAtOnce);
        // Parsing decodes the names, so the second one comes back whole only if its ampersand was
        // escaped in the query.
        Assert.Equal(["first", "second & more", "third"], _server.Seen.Select(r => HttpUtility.ParseQueryString(r.Query)["eventName"]));
        SeenRequest r = _server.Seen[2];
        Assert.Equal("/collect", r.Path);
        Assert.Equal("veltaro", HttpUtility.ParseQueryString(r.Query)["packageName"]);
        Assert.Null(HttpUtility.ParseQueryString(r.Query)["deviceId"]);
        Assert.Equal("application/x-www-form-urlencoded", r.ContentType);
        Assert.Equal("deviceId=" + EnginePrefs.GetString(BundledResourceUpdater.InstallIdKey) + "&w=a%20b", r.Body);
        Assert.Equal(0, AnalyticsPoster.errCount);
    }

    [Fact]
    public void ElevenFailedPosts_SwitchTheForwarderOff_ForTheRun()
    {
        _server.Respond = ctx =>
        {
            ctx.Response.StatusCode = 500;
            return System.Threading.Tasks.Task.CompletedTask;
        };
        using var log = new LogCapture();
        Start();
        // Three more events than the forwarder needs to give up, so a post made after the
        // switch-off would show in the server's count.
        for (int i = 0; i < 14; i++)
            AnalyticsHelper.LogCustomEvent("e" + i);
        Pump(() => !AnalyticsPoster.isInitialized);
        Assert.False(AnalyticsPoster.isInitialized);
        // Ten failures are tolerated and the eleventh switches the forwarder off.
        Assert.Equal(11, AnalyticsPoster.errCount);
        Assert.Equal(11, _server.Seen.Count);
        Assert.Contains("Cancel post Analytics", log.Errors);
        AnalyticsHelper.LogCustomEvent("after");
        // The condition is never met, so this pumps for the full 300 ms.
        Pump(() => false, TimeSpan.FromMilliseconds(300)); // a while in which a post would go out if one were made
        Assert.Equal(11, _server.Seen.Count);
        Assert.Equal(0, AnalyticsPoster.Queued);
    }

    [Fact]
    public void TheQueue_KeepsAtMostItsCap_DroppingTheOldest()
    {
        Start();
        for (int i = 0; i < AnalyticsPoster.MaxQueued + 5; i++)
            AnalyticsHelper.LogCustomEvent("e" + i);
        // The forwarder is not stepped in this test, so the events pile up: five more than the cap
        // still leave just the cap.
        Assert.Equal(AnalyticsPoster.MaxQueued, AnalyticsPoster.Queued);
    }

    // the button's name, the event it sends (none for a blank name)
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(" Shop ", "Shop_button")]
    [InlineData("Warehouse", "Warehouse_button")]
    public void AReportButton_SendsItsTrimmedName_AndABlankNameNothing(string name, string? expected)
    {
        var events = new List<string>();
        // The event is caught where it is logged, so this test needs no address and no post.
        AnalyticsHelper.OnCustomEvent += (e, _) => events.Add(e);
        Canvas canvas = Veltaro.UiKit.Canvas("c");
        Button button = Veltaro.UiKit.PrimaryButton(canvas.gameObject, "B", "b");
        button.gameObject.AddComponent<OnClickReport>().buttonName = name;
        _host.Step();
        _host.Tap(button);
        _host.Step();
        Assert.Equal(expected == null ? [] : [expected], events);
    }
}
