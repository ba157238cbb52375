/*
 * Checks how assets and registries named in a manifest are found, loaded and cached, and when a
 * downloaded copy is used instead of the shipped one. ResourceManagerTests writes a small group
 * into a temporary folder, opens it through AssetGuidManager and BundledResourceManager, and looks
 * for the expected lines in a captured log. DownloadedContentTests keeps a shipped file and a
 * download of the same asset in separate folders and checks which of them is served.
 */
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// The new guid gives each test instance its own folder, so tests cannot meet each other's
    /// files. Nothing is created until Group or a test needs it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-res-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogKind Kind, string Text)> _log = new();

    public ResourceManagerTests()
    {
        Log.ConsoleEnabled = false;
        ConfigVar.ResetAll(); // no level variable: every line is logged
        Log.MessageLogged += Capture;
        // The manifest names registries by type name, and the manager accepts the names registered
        // here. Without this call "CountingRegistry" would be reported as unknown.
        BundledResourceManager.RegisterRegistryType<CountingRegistry>();
        BundledResourceManager.RegisterRegistryType<GameConfiguration>();
        // The counter is static and keeps its value from test to test, so it is set back for the
        // exact count of 1 to hold.
        CountingRegistry.Inits = 0;
    }

    private void Capture(LogKind k, string m, string? _) => _log.Add((k, m));

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting lines from later tests.
        Log.MessageLogged -= Capture;
        // Some tests never create the folder, and Directory.Delete throws when the folder is
        // absent.
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    /// <summary>
    /// Counts its set-ups and keeps the text of the file its manifest entry points to, so a test
    /// can check both from outside.
    /// </summary>
    private sealed class CountingRegistry : BaseAssetRegistry
    {
        public static int Inits;
        public string? Text;

        public override void Init()
        {
            Inits++;
            Text = ReadSourceText();
        }
    }

    /// <summary>
    /// Writes the manifest and the files below the same relative path that the tests give to
    /// BundledResourceManager. Subfolders are made as needed, as for texts/hello.txt, and the index
    /// is created last, when the files are in place.
    /// </summary>
    private AssetGuidManager Group(string manifest, params (string Path, string Text)[] files)
    {
        string folder = Path.Combine(_root, "BundledResources", "Client");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
        foreach ((string p, string t) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, p))!);
            File.WriteAllText(Path.Combine(folder, p), t);
        }
        return new AssetGuidManager(_root);
    }

    [Fact]
    public void RegistriesAreFoundByType_SetUpOnce_AndAnAbsentTypeGivesNull()
    {
        var index = Group("""
            { "registries": [ { "guid": "r1", "name": "Counting", "kind": "registry", "type": "CountingRegistry", "path": "c.txt" } ],
              "assets": [ { "guid": "a1", "name": "hello", "kind": "text", "path": "texts/hello.txt" } ] }
            """, ("c.txt", "counted"), ("texts/hello.txt", "hi"));
        var res = new BundledResourceManager("BundledResources/Client", index);
        Assert.Null(res.LoadError);
        Assert.Equal("counted", res.GetAssetRegistry<CountingRegistry>()!.Text);
        Assert.Equal(1, CountingRegistry.Inits);
        // This type is registered but the manifest has no entry for it, so the lookup must give
        // null and not throw.
        Assert.Null(res.GetAssetRegistry<GameConfiguration>());
    }

    [Fact]
    public void AssetsByGuid_AreLoadedOnce_AndUnknownOnesWarn()
    {
        var index = Group("""{ "assets": [ { "guid": "a1", "name": "hello", "kind": "text", "path": "hello.txt" } ] }""", ("hello.txt", "hi"));
        var res = new BundledResourceManager("BundledResources/Client", index);
        TextAsset first = res.LoadAssetByGuid<TextAsset>("a1")!;
        // The same object must come back, which shows that the second call is answered from the
        // cache.
        Assert.Same(first, res.LoadAssetByGuid<TextAsset>("a1"));
        Assert.Equal("hi", first.text);
        Assert.Null(res.LoadAssetByGuid<TextAsset>("nope"));
        Assert.Contains((LogKind.Warning, "Failed to load resource nope"), _log);
        // Releasing a guid that was never loaded must do no harm. Releasing a1 then brings the
        // count to 0, which also shows that the failed "nope" left no entry behind.
        res.UnloadAsset("never-loaded");
        res.UnloadAsset("a1");
        Assert.Equal(0, res.CachedAssetCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void AMissingOrBrokenGroup_IsReportedAndLeavesTheMapEmpty(string? manifest)
    {
        // With a null manifest Group is not called, so not even the root folder exists. The other
        // case has a manifest that is not valid JSON, and both must end in the same kind of error.
        AssetGuidManager index = manifest == null ? new AssetGuidManager(_root) : Group(manifest);
        var res = new BundledResourceManager("BundledResources/Client", index);
        Assert.NotNull(res.LoadError);
        Assert.Null(res.GetAssetRegistry<CountingRegistry>());
        Assert.Contains(_log, l => l.Kind == LogKind.Error && l.Text.StartsWith("Failed to load resource BundledResources/Client"));
    }

    [Fact]
    public void UnknownRegistryTypes_AndPathsOutsideTheGroup_AreRefused()
    {
        // System.IO.File is a real .NET type, so its refusal shows that being a loadable type is
        // not enough: the name has to be registered.
        var index = Group("""
            { "registries": [ { "name": "X", "kind": "registry", "type": "System.IO.File" } ],
              "assets": [ { "guid": "esc", "name": "escape", "kind": "text", "path": "../../outside.txt" } ] }
            """);
        // From BundledResources/Client, "../../outside.txt" leads to exactly this file. Because it
        // exists, the null below cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(_root, "outside.txt"), "secret");
        var res = new BundledResourceManager("BundledResources/Client", index);
        Assert.Contains((LogKind.Error, "Unknown registry type System.IO.File in BundledResources/Client"), _log);
        Assert.Null(res.LoadAssetByGuid<TextAsset>("esc"));
    }

    [Fact]
    public void APartialConfiguration_KeepsTheDefaults_AndAMalformedOneIsReported()
    {
        var cfg = new GameConfiguration();
        Assert.True(cfg.LoadFromJson("{}"));
        // The JSON breaks off after the colon. The load must return false and leave a message in
        // LoadError instead of throwing.
        Assert.False(cfg.LoadFromJson("{ \"x\": "));
        Assert.StartsWith("The game configuration is malformed", cfg.LoadError);
    }
}

/// <summary>Downloaded content in the data folder is checked against the hash recorded when it was installed.</summary>
public sealed class DownloadedContentTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts the shipped copy under the content folder, apart from the folder for downloads. Each
    /// call builds a new manager, so no asset cached earlier can hide the choice being tested.
    /// </summary>
    private BundledResourceManager Manager()
    {
        string folder = Path.Combine(_host.DataFolder, "content", "BundledResources", "Client");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), """{ "assets": [ { "guid": "t1", "name": "texts", "kind": "text", "path": "texts.txt" } ] }""");
        File.WriteAllText(Path.Combine(folder, "texts.txt"), "shipped");
        return new BundledResourceManager("BundledResources/Client", new AssetGuidManager(Path.Combine(_host.DataFolder, "content")));
    }

    private static CheckItem Item(string name, byte[] bytes) =>
        new() { name = name, size = bytes.Length, sha256 = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)) };

    [Fact]
    public void An_installed_download_serves_while_it_matches_its_recorded_hash()
    {
        byte[] update = "updated"u8.ToArray();
        Directory.CreateDirectory(BundledResourceManager.BundleFolder);
        // The item is called t1, the guid used in the manifest, and that is how the download comes
        // to stand in for the shipped asset.
        Assert.True(BundledResourceUpdater.Install(Path.GetFullPath(BundledResourceManager.BundleFolder), Item("t1", update), update));
        Assert.Equal("updated", Manager().LoadAssetByGuid<TextAsset>("t1")!.text);
    }

    [Theory]
    [InlineData(true)]  // damaged on disk after it was installed
    [InlineData(false)] // put there by hand, never installed
    public void A_damaged_or_unrecorded_download_falls_back_to_the_shipped_file_and_is_kept_aside(bool installed)
    {
        string folder = Path.GetFullPath(BundledResourceManager.BundleFolder);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "t1");
        if (installed)
        {
            byte[] update = "updated"u8.ToArray();
            Assert.True(BundledResourceUpdater.Install(folder, Item("t1", update), update));
        }
        // "upd@ted" is 7 bytes long, just like "updated", so the size cannot give the damage away
        // and only the hash can. In the uninstalled case there is no recorded hash to match.
        File.WriteAllText(file, "upd@ted");

        using var log = new framework.LogCapture();
        Assert.Equal("shipped", Manager().LoadAssetByGuid<TextAsset>("t1")!.text);
        Assert.Contains(log.Warnings, w => w.Contains(file, StringComparison.Ordinal) && w.Contains("shipped file is used", StringComparison.Ordinal));
        // The rejected file must be gone from its place but kept under a name starting with
        // "t1.damaged-", with its content unchanged. Assert.Single also demands that there is just
        // one such copy.
        Assert.False(File.Exists(file));
        Assert.Equal("upd@ted", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "t1.damaged-*"))));
    }
}
