/*
 * Checks the sample registry when BundledResourceManager opens it from content files instead of
 * being handed documents. Group writes a manifest, an optional list file and the documents to a
 * temporary folder and returns a manager over it; GetAssetRegistry then resolves the listed asset
 * ids into xmlSample, and InternalInitialize reads the samples. The last test runs the same path
 * on the shipped content.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;
using static Veltaro.Tests.Samples.SampleDocs;

namespace Veltaro.Tests.Samples;

/// <summary>The sample registry as the resource manager opens it: its document list, the documents by asset id.</summary>
public sealed class SampleRegistryTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-samples-" + Guid.NewGuid().ToString("N"));

    public SampleRegistryTests()
    {
        GameContext.Reset();
        SampleFactory.RegisterTypes();
        RegisterFixtures();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
        // Only Group creates this folder, and deleting a missing directory would throw after the
        // test on shipped content.
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    /// <summary>A content group with the sample registry, its list file and the given documents as assets.</summary>
    private BundledResourceManager Group(string? list, params TextAsset[] documents)
    {
        string folder = Path.Combine(_root, "BundledResources", "Client");
        Directory.CreateDirectory(Path.Combine(folder, "samples"));
        // Without a list the manifest still points to samples.json, which gives the missing-file
        // case.
        if (list != null)
            File.WriteAllText(Path.Combine(folder, "samples.json"), list);
        // Asset ids come from the file name without its extension: "a.xml" becomes "sample-a".
        // Documents in one group therefore need different base names.
        string assets = string.Join(",", documents.Select(d =>
            $$"""{ "guid": "sample-{{Path.GetFileNameWithoutExtension(d.name)}}", "name": "{{d.name}}", "kind": "text", "path": "samples/{{d.name}}" }"""));
        foreach (TextAsset d in documents)
            File.WriteAllBytes(Path.Combine(folder, "samples", d.name), d.bytes);
        File.WriteAllText(Path.Combine(folder, "manifest.json"), $$"""
            { "registries": [ { "guid": "reg-sample-factory", "name": "SampleFactory", "kind": "registry", "type": "SampleFactory", "path": "samples.json" } ],
              "assets": [ {{assets}} ] }
            """);
        return new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(_root));
    }

    [Fact]
    public void TheListFile_NamesTheDocumentsInLoadOrder_AndTheirAssetsAreReleasedAfterTheLoad()
    {
        BundledResourceManager res = Group("""{ "xmlSample": ["sample-b", "", "sample-a"] }""",
            Doc("a.xml", S("Country", 2)), Doc("b.xml", S("World", 1)));
        SampleFactory f = res.GetAssetRegistry<SampleFactory>()!;

        // An empty id keeps its place as a null entry. Opening the registry only resolves
        // documents; Items stays empty until InternalInitialize.
        Assert.Equal(["b.xml", null, "a.xml"], f.xmlSample.Select(d => d?.name));
        Assert.Empty(f.Items);
        Assert.True(f.InternalInitialize(), f.LoadError);
        Assert.Equal([1, 2], f.Items.Select(s => s.sid));
        // Nothing may stay cached once the samples are built from the documents.
        Assert.Equal(0, res.CachedAssetCount);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The rows are an absent list file, a string where an array belongs, and an id the manifest
    /// does not have.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("""{ "xmlSample": "sample-a" }""", "malformed")]
    [InlineData("""{ "xmlSample": ["sample-a", "sample-gone"] }""", "sample-gone")]
    public void AMissingOrBrokenListOrDocument_IsReported(string? list, string reason)
    {
        BundledResourceManager res = Group(list, Doc("a.xml", S("Country", 2)));
        SampleFactory f = res.GetAssetRegistry<SampleFactory>()!;

        // The error is set by opening the registry alone; InternalInitialize is not called here.
        Assert.NotNull(f.LoadError);
        Assert.Contains(reason, f.LoadError);
        Assert.Contains(f.LoadError, _log.Errors);
    }

    [Fact]
    public void TheShippedContent_IsPackedByTheBuild_AndLoadsWithoutErrors()
    {
        var res = new BundledResourceManager(Game.ResourceGroup);
        SampleFactory f = res.GetAssetRegistry<SampleFactory>()!;
        Assert.NotEmpty(f.xmlSample);
        Assert.All(f.xmlSample, d => Assert.True(CompressedText.IsContainerName(d!.name)));
        // the build wrote containers, not the readable text
        Assert.All(f.xmlSample, d => Assert.NotEqual((byte)'<', d!.bytes.FirstOrDefault()));

        Assert.True(f.InternalInitialize(), f.LoadError);
        Assert.Null(f.LoadError);
        // Only errors that mention samples count, so unrelated content errors do not fail this
        // test.
        Assert.DoesNotContain(_log.Errors, e => e.Contains("sample", StringComparison.OrdinalIgnoreCase));
    }
}
