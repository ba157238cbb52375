extern alias contentpack;

using contentpack::Veltaro.ContentPack;

namespace Veltaro.Tests.Samples;

/// <summary>The content packer checks every template a feature declares against the manifest and the main components.</summary>
public sealed class FeatureTemplatePackTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-features-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    /// <summary>
    /// A content group whose manifest knows the templates "ScenePanel" (tpl-scene), "LaunchPanel" (tpl-launch) and
    /// "LazyPanel" (tpl-lazy), the main scenes making tpl-scene and the launch tpl-launch, and a game source folder with
    /// one feature file declaring <paramref name="declarations"/>.
    /// </summary>
    private PackOptions Content(string declarations)
    {
        string group = Path.Combine(_root, "content", "BundledResources", "Client");
        string samples = Path.Combine(_root, "content", "samples");
        string source = Path.Combine(_root, "src", "panels");
        Directory.CreateDirectory(Path.Combine(group, "config"));
        Directory.CreateDirectory(samples);
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(group, "manifest.json"), """
            { "group": "BundledResources/Client",
              "registries": [
                { "guid": "reg-sample-factory", "name": "SampleFactory", "kind": "registry", "type": "SampleFactory", "path": "config/SampleFactory.json" },
                { "guid": "reg-main-components", "name": "MainComponentsRegistry", "kind": "registry", "type": "MainComponentsRegistry", "path": "config/MainComponents.json" } ],
              "assets": [
                { "guid": "tpl-scene", "name": "ScenePanel", "kind": "template" },
                { "guid": "tpl-launch", "name": "LaunchPanel", "kind": "template" },
                { "guid": "tpl-lazy", "name": "LazyPanel", "kind": "template" },
                { "guid": "lang", "name": "NotATemplate", "kind": "text", "path": "texts/lang.txt" } ] }
            """);
        File.WriteAllText(Path.Combine(group, "config", "SampleFactory.json"), """{ "xmlSample": [] }""");
        File.WriteAllText(Path.Combine(group, "config", "MainComponents.json"), """{ "permanents": ["tpl-launch"], "prefabs": ["tpl-scene"] }""");
        File.WriteAllText(Path.Combine(source, "PanelsFeature.cs"), "namespace Game;\n\n" + declarations + "\npublic sealed class PanelsFeature { }\n");
        // a file that is not a feature's is not read
        File.WriteAllText(Path.Combine(source, "Other.cs"), "[FeatureTemplate(\"Nowhere\", TemplateMade.ByScene)]\n");
        return new PackOptions(samples, Path.Combine(group, "manifest.json"), Path.Combine(_root, "out"), FeatureSources: Path.Combine(_root, "src"));
    }

    [Fact]
    public void DeclaredTemplates_WithTheirEntries_Pack()
    {
        PackOptions o = Content("""
            [FeatureTemplate("ScenePanel", TemplateMade.ByScene)]
            [FeatureTemplate("LaunchPanel", TemplateMade.Permanent)]
            [FeatureTemplate( "LazyPanel" , TemplateMade.OnDemand )]
            """);
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        Assert.True(File.Exists(Path.Combine(o.OutputFolder, "manifest.json")));
    }

    [Theory]
    // no manifest entry of kind "template" under that name (a text asset does not count)
    [InlineData("""[FeatureTemplate("MissingPanel", TemplateMade.OnDemand)]""", "VCP042", "MissingPanel")]
    [InlineData("""[FeatureTemplate("NotATemplate", TemplateMade.OnDemand)]""", "VCP042", "NotATemplate")]
    // made by the main scenes or once per launch, but not in that list of the main components
    [InlineData("""[FeatureTemplate("LazyPanel", TemplateMade.ByScene)]""", "VCP044", "\"prefabs\"")]
    [InlineData("""[FeatureTemplate("ScenePanel", TemplateMade.Permanent)]""", "VCP044", "\"permanents\"")]
    // made on demand, yet a main scene would make it
    [InlineData("""[FeatureTemplate("LaunchPanel", TemplateMade.OnDemand)]""", "VCP045", "tpl-launch")]
    [InlineData("""[FeatureTemplate("ScenePanel", TemplateMade.Sometimes)]""", "VCP043", "Sometimes")]
    [InlineData("[FeatureTemplate(\"ScenePanel\", TemplateMade.ByScene)]\n[FeatureTemplate(\"ScenePanel\", TemplateMade.ByScene)]", "VCP041", "twice")]
    public void ADeclaredTemplate_WithoutItsEntries_StopsThePack_AtItsLine(string declarations, string code, string said)
    {
        PackOptions o = Content(declarations);
        Diagnostic problem = Assert.Single(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal(code, problem.Code);
        Assert.Contains(said, problem.Message, StringComparison.Ordinal);
        Assert.EndsWith("PanelsFeature.cs", problem.File, StringComparison.Ordinal);
        // the declarations start on the third line of the file; a second one is on the fourth
        Assert.Equal(code == "VCP041" ? 4 : 3, problem.Line);
        Assert.False(File.Exists(Path.Combine(o.OutputFolder, "manifest.json")));
    }

    [Fact]
    public void TheCommandLine_TakesTheFeaturesFolder()
    {
        PackOptions o = Content("""[FeatureTemplate("MissingPanel", TemplateMade.OnDemand)]""");
        var error = new StringWriter();
        int rc = ContentPacker.Run(["--samples", o.SamplesFolder, "--manifest", o.SourceManifest, "--out", o.OutputFolder, "--features", o.FeatureSources!], TextWriter.Null, error);
        Assert.Equal(1, rc);
        Assert.Contains("PanelsFeature.cs(3,1): error VCP042", error.ToString(), StringComparison.Ordinal);
    }
}
