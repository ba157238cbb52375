using Veltaro.Binding;
using Veltaro.Engine;
using Veltaro.Prizes.Components;
using Veltaro.Tests.framework;
using Veltaro.Tests.services;

namespace Veltaro.Tests.play;

/// <summary>
/// The configuration variables set the way a player sets them, from the command line's NAME=VALUE settings and the
/// user's file, before the shipped game starts: the account service's address opens the mobile-number binding in
/// front of the daily coins; an http address stays refused.
/// </summary>
public sealed class ConfigSourcesPlayTests : IDisposable, IClassFixture<HttpsServer>
{
    private const string DailyCoins = "HudCanvas/PrizeColumn/DailyCoinsButton";

    private readonly HttpsServer _server;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-config-" + Guid.NewGuid().ToString("N"));
    private readonly CountryPlay _play = new();

    public ConfigSourcesPlayTests(HttpsServer server)
    {
        _server = server;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _play.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string UserFile(string json)
    {
        string path = Path.Combine(_dir, "config.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Theory]
    [InlineData("https://127.0.0.1:{0}", true)] // the local TLS service: binding comes first
    [InlineData("http://127.0.0.1:{0}", false)] // not encrypted: refused
    [InlineData("", false)] // none: binding off
    public void TheAccountAddressOnTheCommandLine_PutsTheBindingInFrontOfTheDailyCoins_OnlyOverHttps(string address, bool binding)
    {
        string url = string.Format(System.Globalization.CultureInfo.InvariantCulture, address, _server.BaseAddress.Port);
        // an http address is refused as it is set, with a warning; the variable keeps no address
        Assert.Equal(address.StartsWith("http:", StringComparison.Ordinal) ? 0 : 1, ConfigSources.Apply(["account.url=" + url], null));
        _play.Start();

        _play.Host.ClickPath(DailyCoins);
        _play.Frames(15);

        Assert.Equal(binding, BindMobileInfoDialog.Instance!.IsDisplaying);
        Assert.Equal(!binding, DailyFreeCoins.Instance!.IsDisplaying);
    }

    [Fact]
    public void TheCommandLineWinsOverTheUserFile()
    {
        string file = UserFile("{ \"account.url\": \"https://127.0.0.1:1\", \"account.timeout\": 30 }");
        string address = "https://127.0.0.1:" + _server.BaseAddress.Port;

        Assert.Equal(3, ConfigSources.Apply(["account.url=" + address], file));

        Assert.Equal(address, AccountServiceClient.serviceUrl!.Value);
        Assert.Equal(30, AccountServiceClient.timeoutSeconds!.IntValue);
    }

    [Theory]
    [InlineData("{ \"no.such\": 1 }", "no.such")] // an unknown name
    [InlineData("{ \"account.timeout\": \"soon\" }", "account.timeout")] // a whole number wanted
    [InlineData("{ \"account.timeout\": [10] }", "account.timeout")] // a list is no value
    [InlineData("{ \"account.url\": true }", "account.url")] // an address is a text
    [InlineData("{ \"account.timeout\": 30", "config.json")] // damaged: the file is named
    public void ABadEntryInTheUserFile_IsOneWarningNamingIt_AndTheGameStarts(string json, string named)
    {
        string file = UserFile(json);
        using var log = new LogCapture();

        Assert.Equal(0, ConfigSources.Apply([], file));

        string warning = Assert.Single(log.Warnings);
        Assert.Contains(named, warning);
        Assert.Equal(10, AccountServiceClient.timeoutSeconds!.IntValue); // its default
        _play.Start();
    }

    [Theory]
    [InlineData("no.such=1", "no.such")]
    [InlineData("account.timeout=soon", "account.timeout")]
    [InlineData("account.url", "account.url")] // no value
    [InlineData("account.url=http://127.0.0.1:1", "account.url")] // not encrypted: refused at start, not at first use
    [InlineData("account.url=file:///etc/passwd", "account.url")]
    [InlineData("analytics.url=ftp://127.0.0.1/events", "analytics.url")]
    [InlineData("analytics.url=//127.0.0.1/events", "analytics.url")]
    [InlineData("account.url=https:/127.0.0.1", "account.url")]
    [InlineData("debug.loglevel=2147483647", "debug.loglevel")] // 0 to 3
    [InlineData("debug.loglevel=-1", "debug.loglevel")]
    [InlineData("advert.test.mode=sometimes", "advert.test.mode")] // none of the simulated adverts' modes
    public void ABadSettingOnTheCommandLine_IsOneWarningNamingIt(string setting, string named)
    {
        using var log = new LogCapture();

        Assert.Equal(0, ConfigSources.Apply([setting], null));

        Assert.Contains(named, Assert.Single(log.Warnings));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("endless")] // linked to a device that never ends
    [InlineData("twice")]
    public void A_user_file_that_is_a_folder_or_endless_or_names_a_variable_twice_is_one_warning_and_the_game_starts(string kind)
    {
        string file = Path.Combine(_dir, "config.json");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "endless":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            default:
                File.WriteAllText(file, "{ \"account.timeout\": 20, \"account.timeout\": 30 }");
                break;
        }
        using var log = new LogCapture();

        ConfigSources.Apply([], file);

        string warning = Assert.Single(log.Warnings);
        Assert.Contains(kind == "twice" ? "account.timeout" : "config.json", warning);
        Assert.Equal(kind == "twice" ? 30 : 10, AccountServiceClient.timeoutSeconds!.IntValue);
        _play.Start();
    }
}
