/*
 * Runs the content packer on small content folders built in the temp directory and checks what it
 * writes or why it refuses. Each test lays out its input with Content, which returns the options
 * to pack with, then calls Pack for the list of diagnostics or Run for the exit code and error
 * text. A clean pack returns an empty list, and its containers are read back with CompressedText.
 * Content must run first, because it creates the folders that the tests later add files to.
 */
extern alias contentpack;

using System.Text;
using System.Text.Json;
using contentpack::Veltaro.ContentPack;

namespace Veltaro.Tests.Samples;

public sealed class ContentPackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and cases cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-pack-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Called by xUnit after each case. The check is needed because Directory.Delete throws on a
    /// folder that does not exist.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    /// <summary>
    /// The registry path is relative to the manifest's folder, which is why Content writes the id
    /// list to config/SampleFactory.json beside it. The "lang" asset has no file on disk, and
    /// packing still succeeds.
    /// </summary>
    private const string Manifest = """
        { "group": "BundledResources/Client",
          "registries": [ { "guid": "reg-sample-factory", "name": "SampleFactory", "kind": "registry", "type": "SampleFactory", "path": "config/SampleFactory.json" } ],
          "assets": [ { "guid": "lang", "name": "Localisation", "kind": "text", "path": "texts/lang.txt" } ] }
        """;

    /// <summary>A content folder with the manifest, the list file and the documents (name, text).</summary>
    private PackOptions Content(string list, params (string Name, string Text)[] documents)
    {
        string group = Path.Combine(_root, "content", "BundledResources", "Client");
        string samples = Path.Combine(_root, "content", "samples");
        Directory.CreateDirectory(Path.Combine(group, "config"));
        Directory.CreateDirectory(samples);
        File.WriteAllText(Path.Combine(group, "manifest.json"), Manifest);
        File.WriteAllText(Path.Combine(group, "config", "SampleFactory.json"), list);
        foreach ((string name, string text) in documents)
            File.WriteAllText(Path.Combine(samples, name), text);
        // The output folder is only named here, not created, so a test can tell from its absence
        // that a refused pack wrote nothing.
        return new PackOptions(samples, Path.Combine(group, "manifest.json"), Path.Combine(_root, "out-" + Guid.NewGuid().ToString("N")));
    }

    /// <summary>
    /// Line ends are written out as \n because the decoded container is compared with this text
    /// character by character.
    /// </summary>
    private const string World = "<samples>\n  <sample class=\"Veltaro.World\" sid=\"1\" _name=\"#!w!#\"/>\n</samples>\n";
    /// <summary>
    /// The first sample spells its attributes "Class" and "SID", so a clean pack also shows that
    /// their case does not matter.
    /// </summary>
    private const string Countries = "<samples><sample Class=\"Veltaro.Country\" SID=\"60002\"/><sample class=\"Veltaro.Country\" sid=\"60003\"/></samples>";

    [Fact]
    public void Pack_WritesAContainerPerDocument_AndTheManifestWithTheirIds_ByteForByteTheSameEachTime()
    {
        // An id is "sample-" plus the file name without its extension: "sample-world" stands for
        // world.xml.
        PackOptions o = Content("""{ "xmlSample": ["sample-world", "sample-countries"] }""", ("world.xml", World), ("countries.xml", Countries));
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        // The same input goes to a second folder, so anything that varies between runs, such as a
        // time or a random id, would show up as differing bytes.
        PackOptions again = o with { OutputFolder = o.OutputFolder + "-again" };
        Assert.Empty(ContentPacker.Pack(again, TextWriter.Null));

        foreach (string file in new[] { "manifest.json", "samples/world.xml", "samples/countries.xml" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(o.OutputFolder, file)), File.ReadAllBytes(Path.Combine(again.OutputFolder, file)));
        Assert.Equal(World, CompressedText.Decode(File.ReadAllBytes(Path.Combine(o.OutputFolder, "samples", "world.xml"))));

        using JsonDocument m = JsonDocument.Parse(File.ReadAllText(Path.Combine(o.OutputFolder, "manifest.json")));
        var assets = m.RootElement.GetProperty("assets").EnumerateArray()
            .Select(a => (a.GetProperty("guid").GetString(), a.GetProperty("name").GetString(), a.GetProperty("path").GetString())).ToArray();
        // The manifest's own asset stays first. The documents follow with countries before world,
        // although the list names world first.
        Assert.Equal([("lang", "Localisation", "texts/lang.txt"), ("sample-countries", "countries.xml", "samples/countries.xml"), ("sample-world", "world.xml", "samples/world.xml")], assets);
        Assert.Equal("reg-sample-factory", m.RootElement.GetProperty("registries")[0].GetProperty("guid").GetString());
    }

    [Fact]
    public void Pack_RemovesContainersOfDocumentsThatAreGone()
    {
        // The stale container is planted before the first pack, so the packer has to clear files
        // that it has no source document for.
        PackOptions o = Content("""{ "xmlSample": ["sample-world"] }""", ("world.xml", World));
        Directory.CreateDirectory(Path.Combine(o.OutputFolder, "samples"));
        File.WriteAllText(Path.Combine(o.OutputFolder, "samples", "old.xml"), "stale");
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal(["world.xml"], Directory.GetFiles(Path.Combine(o.OutputFolder, "samples")).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row breaks one rule: an unclosed element, a DOCTYPE (reported without a line), a
    /// missing sid, a zero sid, a missing class, the same attribute twice in different case, a sid
    /// that countries.xml already uses (60002), and a document absent from the list.
    /// </summary>
    [Theory]
    [InlineData("world.xml", "<samples><sample class=\"Veltaro.World\" sid=\"1\"></samples>", "world.xml(1,", "VCP004")]
    [InlineData("world.xml", "<!DOCTYPE samples [<!ENTITY e \"x\">]><samples/>", "world.xml: error", "VCP004")]
    [InlineData("world.xml", "<samples><sample class=\"Veltaro.World\"/></samples>", "world.xml(1,", "VCP007")]
    [InlineData("world.xml", "<samples><sample class=\"Veltaro.World\" sid=\"0\"/></samples>", "world.xml(1,", "VCP007")]
    [InlineData("world.xml", "<samples><sample sid=\"4\"/></samples>", "world.xml(1,", "VCP006")]
    [InlineData("world.xml", "<samples><sample class=\"A\" sid=\"4\" Sid=\"5\"/></samples>", "world.xml(1,", "VCP005")]
    [InlineData("world.xml", "<samples><sample class=\"A\" sid=\"60002\"/></samples>", "world.xml(1,", "VCP008")]
    [InlineData("extra.xml", "<samples/>", "SampleFactory.json", "VCP023")]
    public void Pack_RefusesBrokenContent_NamingTheFileAndLine_AndWritesNothing(string name, string text, string where, string code)
    {
        // For extra.xml the list names only countries, so the unlisted document is the sole
        // problem. The other rows list world.xml, so no VCP023 joins the expected code.
        string list = name == "extra.xml" ? """{ "xmlSample": ["sample-countries"] }""" : """{ "xmlSample": ["sample-countries", "sample-world"] }""";
        PackOptions o = Content(list, ("countries.xml", Countries), (name, text));
        IReadOnlyList<Diagnostic> problems = ContentPacker.Pack(o, TextWriter.Null);

        // Single also proves that the valid countries.xml next to the broken document adds no
        // diagnostic of its own.
        Diagnostic p = Assert.Single(problems);
        Assert.Equal(code, p.Code);
        Assert.Contains(where, p.ToString());
        Assert.Contains(": error " + code + ": ", p.ToString());
        Assert.False(Directory.Exists(o.OutputFolder));
    }

    [Fact]
    public void Pack_RefusesAListThatNamesNoDocument_AndTheCommandLineFailsWithIt()
    {
        // One list holds two mistakes, and both must be reported in the same run instead of
        // stopping at the first.
        PackOptions o = Content("""{ "xmlSample": ["sample-world", "sample-gone", "sample-world"] }""", ("world.xml", World));
        var error = new StringWriter();
        int code = ContentPacker.Run(["--samples", o.SamplesFolder, "--manifest", o.SourceManifest, "--out", o.OutputFolder], TextWriter.Null, error);

        Assert.Equal(1, code);
        Assert.Contains("\"sample-gone\" names no sample document", error.ToString());
        Assert.Contains("\"sample-world\" is listed twice", error.ToString());
        // Exit code 2 is for arguments that cannot be used, here an option without its value; 1 is
        // for content that was refused.
        Assert.Equal(2, ContentPacker.Run(["--samples"], TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void Pack_ReadsDocumentsWithAByteOrderMark()
    {
        // No document is passed to Content because it would write UTF-8 without a mark. The file
        // is written by hand as UTF-16 with its mark, and the decoded text must equal World
        // without the mark.
        PackOptions o = Content("""{ "xmlSample": ["sample-world"] }""");
        File.WriteAllBytes(Path.Combine(o.SamplesFolder, "world.xml"), Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(World)).ToArray());
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal(World, CompressedText.Decode(File.ReadAllBytes(Path.Combine(o.OutputFolder, "samples", "world.xml"))));
    }
}
