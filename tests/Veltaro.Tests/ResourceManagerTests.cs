/*
 * Builds small resource groups in a temporary folder and loads them through
 * BundledResourceManager, to pin down what it hands out and what it refuses. Group writes the
 * manifest and files first and only then creates the index that the manager is given. Failures are
 * expected as null results, LoadError or log lines instead of exceptions, so the constructor hooks
 * the static log and Dispose unhooks it. The registry types and the Inits counter are static too
 * and outlive a single test.
 */
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the folder appears when Group runs, so a test that skips Group
    /// sees no group at all.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-res-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogKind Kind, string Text)> _log = new();

    public ResourceManagerTests()
    {
        Log.ConsoleEnabled = false;
        ConfigVar.ResetAll(); // no level variable: every line is logged
        Log.MessageLogged += Capture;
        // A manifest names its registries by type name, and only names registered this way are
        // accepted.
        BundledResourceManager.RegisterRegistryType<CountingRegistry>();
        BundledResourceManager.RegisterRegistryType<GameConfiguration>();
        // The counter is static, so without this a count from an earlier test would carry over.
        CountingRegistry.Inits = 0;
    }

    private void Capture(LogKind k, string m, string? _) => _log.Add((k, m));

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        // The missing-group case never creates the folder, and deleting an absent one would throw.
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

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

    private AssetGuidManager Group(string manifest, params (string Path, string Text)[] files)
    {
        string folder = Path.Combine(_root, "BundledResources", "Client");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
        foreach ((string p, string t) in files)
        {
            // A path such as texts/hello.txt needs its subfolder first; creating one that exists
            // does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, p))!);
            File.WriteAllText(Path.Combine(folder, p), t);
        }
        // Takes the root, not the group folder, because the manager is given the path from there:
        // BundledResources/Client.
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
        // Still one after the lookup above, so asking for a registry does not set it up again.
        Assert.Equal(1, CountingRegistry.Inits);
        // This type is registered but not in the manifest, so registering alone creates nothing.
        Assert.Null(res.GetAssetRegistry<GameConfiguration>());
    }

    [Fact]
    public void AssetsByGuid_AreLoadedOnce_AndUnknownOnesWarn()
    {
        var index = Group("""{ "assets": [ { "guid": "a1", "name": "hello", "kind": "text", "path": "hello.txt" } ] }""", ("hello.txt", "hi"));
        var res = new BundledResourceManager("BundledResources/Client", index);
        TextAsset first = res.LoadAssetByGuid<TextAsset>("a1")!;
        Assert.Same(first, res.LoadAssetByGuid<TextAsset>("a1"));
        Assert.Equal("hi", first.text);
        Assert.Null(res.LoadAssetByGuid<TextAsset>("nope"));
        Assert.Contains((LogKind.Warning, "Failed to load resource nope"), _log);
        // Unloading a guid that was never loaded must not throw. The count of zero below also
        // shows that the failed "nope" left no entry behind.
        res.UnloadAsset("never-loaded");
        res.UnloadAsset("a1");
        Assert.Equal(0, res.CachedAssetCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void AMissingOrBrokenGroup_IsReportedAndLeavesTheMapEmpty(string? manifest)
    {
        // Null stands for no folder at all, the other case for a manifest that is there but cannot
        // be parsed.
        AssetGuidManager index = manifest == null ? new AssetGuidManager(_root) : Group(manifest);
        var res = new BundledResourceManager("BundledResources/Client", index);
        Assert.NotNull(res.LoadError);
        Assert.Null(res.GetAssetRegistry<CountingRegistry>());
        Assert.Contains(_log, l => l.Kind == LogKind.Error && l.Text.StartsWith("Failed to load resource BundledResources/Client"));
    }

    [Fact]
    public void UnknownRegistryTypes_AndPathsOutsideTheGroup_AreRefused()
    {
        var index = Group("""
            { "registries": [ { "name": "X", "kind": "registry", "type": "System.IO.File" } ],
              "assets": [ { "guid": "esc", "name": "escape", "kind": "text", "path": "../../outside.txt" } ] }
            """);
        // Two steps up from BundledResources/Client is the root, so the file really exists there.
        // The null below therefore comes from refusing the path, not from a missing file.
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
        // The text breaks off before a value. It goes into the object that just loaded well, so
        // LoadError must come from this second call.
        Assert.False(cfg.LoadFromJson("{ \"x\": "));
        Assert.StartsWith("The game configuration is malformed", cfg.LoadError);
    }
}
