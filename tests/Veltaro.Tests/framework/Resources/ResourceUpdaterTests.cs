/*
 * Checks the content update, from asking for a newer version to starting the game on what was
 * installed. ResourceUpdaterTests attaches a Probe to a game object and steps the host to run it,
 * while a FakeClient takes the place of the network and supplies replies, failures and file bytes.
 * UndecodableDownloadTests installs a file that passes its hash check but cannot be decoded, then
 * runs the real start-up. When a check or a decode fails, the game has to carry on with the
 * shipped content.
 */
using System.Security.Cryptography;
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class ResourceUpdaterTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts the calls to OnFinished, so a test can demand exactly one finish, neither none nor
    /// two.
    /// </summary>
    private sealed class Probe : BundledResourceUpdater
    {
        public int Finished;

        protected override void OnFinished() => Finished++;
    }

    private sealed class FakeClient : IResourceUpdateClient
    {
        public CheckResponse? Reply;
        public Exception? CheckError;
        public readonly Dictionary<string, byte[]> Files = new();
        public int Checks;

        /// <summary>
        /// The call is counted first, so failed checks count too. CheckError wins over Reply, and
        /// with neither set the caller gets a null reply.
        /// </summary>
        public Task<CheckResponse?> CheckAsync(Uri address, IReadOnlyDictionary<string, string> form, CancellationToken cancel)
        {
            Checks++;
            Assert.Equal(32, form["deviceId"].Length); // a random install id, not a device identifier
            return CheckError != null ? System.Threading.Tasks.Task.FromException<CheckResponse?>(CheckError) : System.Threading.Tasks.Task.FromResult(Reply);
        }

        public Task<byte[]> DownloadAsync(Uri address, long maxBytes, CancellationToken cancel) =>
            Files.TryGetValue(address.Segments[^1], out byte[]? b) ? System.Threading.Tasks.Task.FromResult(b) : System.Threading.Tasks.Task.FromException<byte[]>(new HttpRequestException("404"));
    }

    /// <summary>
    /// The address, client and folder are filled in before the test steps the host, so the steps
    /// run with them in place.
    /// </summary>
    private Probe Updater(string url, FakeClient? client = null)
    {
        var p = new GameObject("updater").AddComponent<Probe>();
        p.apiUrl = url;
        p.client = client;
        p.bundleFolder = Path.Combine(_host.DataFolder, "bundles");
        return p;
    }

    private static CheckItem Item(string name, byte[] bytes) =>
        new() { name = name, size = bytes.Length, sha256 = Convert.ToHexString(SHA256.HashData(bytes)) };

    [Fact]
    public void WithNoAddress_NoRequestIsMade_AndItFinishesOnce()
    {
        Probe p = Updater("");
        _host.Step(5);
        Assert.Equal(1, p.Finished);
        Assert.False(p.RequestSent);
    }

    [Theory]
    [InlineData("http://updates.example/check")]   // plain http is refused without a request
    [InlineData("https://updates.example/check")]  // the client fails
    public void AFailingCheck_FinishesOnceWithTheShippedContent(string url)
    {
        var client = new FakeClient { CheckError = new HttpRequestException("offline") };
        Probe p = Updater(url, client);
        _host.Step(10);
        Assert.Equal(1, p.Finished);
        // The http address must finish without reaching the client, giving 0 checks. The https one
        // reaches it once and gets the exception.
        Assert.Equal(url.StartsWith("https") ? 1 : 0, client.Checks);
    }

    [Fact]
    public void AVerifiedItem_IsInstalled_AndABadOneStopsTheUpdate()
    {
        byte[] good = "hello"u8.ToArray();
        var client = new FakeClient
        {
            Reply = new CheckResponse { version = 3, baseUrl = "https://cdn.example/res", size = 10, items = [Item("texts.loc", good), Item("other.loc", good)] },
        };
        client.Files["texts.loc"] = good;
        // The reply announces other.loc with the size and hash of "hello", but the client serves
        // the 8 bytes of "tampered", so verification has to reject it.
        client.Files["other.loc"] = "tampered"u8.ToArray();
        Probe p = Updater("https://updates.example/check", client);
        _host.Step(20);
        Assert.Equal(1, p.Finished);
        // The item verified before the failure stays installed, while the bad one leaves no file
        // under its name.
        Assert.True(File.Exists(Path.Combine(p.bundleFolder!, "texts.loc")));
        Assert.False(File.Exists(Path.Combine(p.bundleFolder!, "other.loc")));
        // The reply carries version 3, but the stored number must stay 0. Recording 3 would claim
        // an update that is only half there.
        Assert.Equal(0, EnginePrefs.GetInt(BundledResourceUpdater.ResourceVersionKey)); // not every item landed
    }

    /// <summary>
    /// The refused cases are a name that climbs out of the folder, a name with a subfolder, and a
    /// base address on plain http. Validate reports a refusal by returning something other than
    /// null.
    /// </summary>
    [Theory]
    [InlineData("../escape.loc", "https://cdn.example/")]
    [InlineData("sub/dir.loc", "https://cdn.example/")]
    [InlineData("ok.loc", "http://cdn.example/")]
    public void UnsafeReplies_AreRefused(string name, string baseUrl)
    {
        var reply = new CheckResponse { baseUrl = baseUrl, items = [new CheckItem { name = name, size = 4, sha256 = new string('a', 64) }] };
        Assert.NotNull(BundledResourceUpdater.Validate(reply, out _));
    }
}

/// <summary>A downloaded content file whose hash matches but whose body cannot be decoded, met by the real start-up.</summary>
public sealed class UndecodableDownloadTests : IDisposable
{
    private readonly TestHost _host = new();

    public UndecodableDownloadTests() => GameContext.Reset(new GameContext { Clock = new ManualClock() });

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    [Fact]
    public void The_game_starts_on_the_shipped_file_and_the_warning_names_the_download_kept_aside()
    {
        // a container of the right size and name whose body is not a packed document, installed with its own hash
        byte[] garbage = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so the result cannot change by
        // chance.
        new Random(5).NextBytes(garbage);
        string folder = Path.GetFullPath(BundledResourceManager.BundleFolder);
        Directory.CreateDirectory(folder);
        var item = new CheckItem { name = "sample-economy-60002", size = garbage.Length, sha256 = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(garbage)) };
        // The hash was taken from the garbage itself, so Install accepts it and the trouble shows
        // only when the start-up tries to decode the file.
        Assert.True(BundledResourceUpdater.Install(folder, item, garbage));
        string download = Path.Combine(folder, "sample-economy-60002");

        ConfigVar.Init(); // the log level as the program's --log-level sets it, so the capture opens it to warnings
        using var log = new framework.LogCapture();
        GameScenes.Start();
        // Stops on a boot error as well, so a failed start is reported by the next assertion with
        // its message instead of using up the whole limit.
        Assert.True(_host.StepUntil(() => Game.isLoaded || Game.BootError != null, 600));
        Assert.Null(Game.BootError);
        Assert.True(Game.isLoaded);
        // The bad download carries this country's number in its name, so finding the country shows
        // that its data came from the shipped file.
        Assert.NotNull(Sample.ItemManager!.Get<Country>(60002));
        // The full path and the space after it tie the warning to this very file, and
        // Assert.Single demands that it is logged just once.
        string warning = Assert.Single(log.Warnings, w => w.StartsWith("The downloaded resource " + download + " ", StringComparison.Ordinal));
        Assert.Contains("matches its recorded hash but cannot be read", warning, StringComparison.Ordinal);
        Assert.Contains("the shipped file is used", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(download));
        // The copy set aside must match the download byte for byte, so it can still be examined
        // afterwards.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "sample-economy-60002.damaged-*"))));
    }
}
