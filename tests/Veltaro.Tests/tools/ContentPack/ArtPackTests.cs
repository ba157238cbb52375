/*
 * Runs the content packer on small content folders written to a temp directory and checks what it
 * accepts, refuses and writes. Content lays out samples, manifest, atlases and pictures and
 * returns the options; a test varies an input, calls ContentPacker.Pack and reads the returned
 * problems, where an empty list means success. Good runs are judged by the pages, index and
 * manifest in the output folder, refused ones by a single diagnostic. Portrait tests go the same
 * way, with a JSON recipe among the pictures. The default texts refer to one another by name, so
 * they have to be changed together.
 */
extern alias contentpack;

using System.Text.Json;
using contentpack::Veltaro.ContentPack;

namespace Veltaro.Tests.Samples;

/// <summary>The content packer's art: pictures checked, rasterised into atlas pages and cross-checked with the atlases and samples.</summary>
public sealed class ArtPackTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "veltaro-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    /// <summary>
    /// The guids tie the files together: Sprites.json, written in Content, maps products and
    /// generals to these two atlas guids.
    /// </summary>
    private const string Manifest = """
        { "group": "BundledResources/Client",
          "registries": [
            { "guid": "reg-sample-factory", "name": "SampleFactory", "kind": "registry", "type": "SampleFactory", "path": "config/SampleFactory.json" },
            { "guid": "reg-sprites", "name": "SpritesRegistry", "kind": "registry", "type": "SpritesRegistry", "path": "config/Sprites.json" } ],
          "assets": [
            { "guid": "atlas-products", "name": "products", "kind": "text", "path": "atlases/products.json" },
            { "guid": "atlas-generals", "name": "generals", "kind": "text", "path": "atlases/generals.json" } ] }
        """;

    /// <summary>
    /// The view box sets the size the index test expects: 128 pixels at scale 1 and 256 at scale 2.
    /// </summary>
    private const string Sack = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 128 128"><rect x="20" y="20" width="88" height="88" fill="#FFF3D6" stroke="#6D4C41" stroke-width="3"/></svg>""";
    /// <summary>
    /// Its clip path is a url reference within the same picture, which the packer must accept,
    /// unlike the fill from another file that a later theory expects it to refuse.
    /// </summary>
    private const string Sun = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 128 128"><defs><clipPath id="c"><circle cx="64" cy="64" r="40"/></clipPath></defs><rect width="128" height="128" fill="#FFC107" clip-path="url(#c)"/></svg>""";
    /// <summary>
    /// Opens with a comment line, so the atlas reader has to allow comments in its JSON. The art
    /// map leads from an entry name to a picture path without extension: the icon Product/flour
    /// ends at art/products/flour.svg.
    /// </summary>
    private const string Products = """
        // products
        { "tag": "products", "paintAnyName": true, "sprites": {}, "art": { "flour": "products/flour" } }
        """;
    /// <summary>
    /// The sun entry needs general/sun.svg. Tests that bring their own pictures therefore include
    /// that file, or the atlas check would add a second problem.
    /// </summary>
    private const string Generals = """{ "tag": "generals", "sprites": { "star": "star" }, "art": { "sun": "general/sun" } }""";
    private const string Economy = """<samples><sample class="Veltaro.Product" sid="1" _icon="Product/flour"/><sample class="Veltaro.Area" sid="2" _icon="Area/sun"/></samples>""";

    /// <summary>A content folder with samples, manifest, atlases and pictures (path under art/, text).</summary>
    private PackOptions Content(string economy = Economy, string products = Products, params (string Path, string Text)[] pictures)
    {
        string content = Path.Combine(_root, "content");
        string group = Path.Combine(content, "BundledResources", "Client");
        Directory.CreateDirectory(Path.Combine(group, "config"));
        Directory.CreateDirectory(Path.Combine(group, "atlases"));
        Directory.CreateDirectory(Path.Combine(content, "samples"));
        File.WriteAllText(Path.Combine(group, "manifest.json"), Manifest);
        File.WriteAllText(Path.Combine(group, "config", "SampleFactory.json"), """{ "xmlSample": ["sample-economy"] }""");
        File.WriteAllText(Path.Combine(group, "config", "Sprites.json"), """{ "generals": "atlas-generals", "products": "atlas-products" }""");
        File.WriteAllText(Path.Combine(group, "atlases", "products.json"), products);
        File.WriteAllText(Path.Combine(group, "atlases", "generals.json"), Generals);
        File.WriteAllText(Path.Combine(content, "samples", "economy.xml"), economy);
        // The defaults come in only when no picture is passed; a single one replaces both.
        if (pictures.Length == 0)
            pictures = [("products/flour.svg", Sack), ("general/sun.svg", Sun)];
        foreach ((string path, string text) in pictures)
        {
            string file = Path.Combine(content, "art", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        // The output folder is named but not created, so a test can take its absence as proof that
        // nothing was written.
        return new PackOptions(Path.Combine(content, "samples"), Path.Combine(group, "manifest.json"), Path.Combine(_root, "out-" + Guid.NewGuid().ToString("N")));
    }

    [Fact]
    public void Pack_RasterisesEveryPictureAtEachScale_IntoPagesTheIndexPlaces_ByteForByteTheSameEachTime()
    {
        PackOptions o = Content();
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        // The same content goes to a second folder, so the byte comparison below catches whatever
        // varies between runs, such as an embedded time.
        PackOptions again = o with { OutputFolder = o.OutputFolder + "-again" };
        Assert.Empty(ContentPacker.Pack(again, TextWriter.Null));

        string[] files = Directory.GetFiles(Path.Combine(o.OutputFolder, "art")).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(["art-1x-0.png", "art-2x-0.png", "index.json"], files);
        foreach (string f in files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(o.OutputFolder, "art", f)), File.ReadAllBytes(Path.Combine(again.OutputFolder, "art", f)));

        using JsonDocument index = JsonDocument.Parse(File.ReadAllText(Path.Combine(o.OutputFolder, "art", "index.json")));
        foreach ((string scale, int size) in new[] { ("1", 128), ("2", 256) })
        {
            JsonElement s = index.RootElement.GetProperty("scales").GetProperty(scale);
            Assert.Equal(["art-" + scale + "x-0"], s.GetProperty("pages").EnumerateArray().Select(p => p.GetString()));
            // Going by the checks below, entry 0 is the page, 1 the horizontal position, 3 the
            // width and 4 the height. The strict comparison demands a gap: a sun at 0 with width
            // 128 needs flour to begin at 129 or later.
            int[] flour = s.GetProperty("sprites").GetProperty("products/flour").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            int[] sun = s.GetProperty("sprites").GetProperty("general/sun").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            Assert.Equal([0, size, size], new[] { flour[0], flour[3], flour[4] });
            // side by side with a gutter, never overlapping
            Assert.True(sun[1] + sun[3] < flour[1] || flour[1] + flour[3] < sun[1]);
        }
        using JsonDocument m = JsonDocument.Parse(File.ReadAllText(Path.Combine(o.OutputFolder, "manifest.json")));
        var assets = m.RootElement.GetProperty("assets").EnumerateArray().Select(a => (a.GetProperty("guid").GetString(), a.GetProperty("kind").GetString())).ToArray();
        Assert.Contains(("art-index", "text"), assets);
        Assert.Contains(("art-2x-0", "image"), assets);
    }

    [Fact]
    public void Pack_WithoutAnArtFolder_PacksNoArt_ButANamedFolderThatIsMissingIsAnError()
    {
        PackOptions o = Content();
        // The atlases still name flour and sun as art, so a run without art must leave out that
        // cross-check as well.
        Directory.Delete(Path.Combine(_root, "content", "art"), true);
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        Assert.False(Directory.Exists(Path.Combine(o.OutputFolder, "art")));

        // Naming the folder turns the same absence into an error; only an unset ArtFolder makes
        // art optional.
        Diagnostic p = Assert.Single(ContentPacker.Pack(o with { ArtFolder = Path.Combine(_root, "content", "art") }, TextWriter.Null));
        Assert.Equal("VCP030", p.Code);
    }

    /// <summary>
    /// VCP032 covers XML that breaks off, a document type and a root outside the SVG namespace;
    /// VCP033 a missing or fractional view box; VCP034 text and references to other files; VCP037 a
    /// picture with nothing in view, as x = 200 lies beyond the width of 128; VCP031 a capital in
    /// the file name. Rows that expect "(1," need the line number in the message too.
    /// </summary>
    [Theory]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128 128\"><rect", "flour.svg(1,", "VCP032")]
    [InlineData("products/flour.svg", "<!DOCTYPE svg [<!ENTITY e \"x\">]><svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128 128\"/>", "flour.svg", "VCP032")]
    [InlineData("products/flour.svg", "<svg viewBox=\"0 0 128 128\"><rect width=\"9\" height=\"9\"/></svg>", "flour.svg", "VCP032")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"128\"><rect width=\"9\" height=\"9\"/></svg>", "flour.svg(1,", "VCP033")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128.5 128\"><rect width=\"9\" height=\"9\"/></svg>", "flour.svg(1,", "VCP033")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128 128\"><text x=\"9\" y=\"9\">F</text></svg>", "flour.svg(1,", "VCP034")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:x=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 128 128\"><use x:href=\"../../secret.svg#a\"/></svg>", "flour.svg(1,", "VCP034")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128 128\"><rect width=\"9\" height=\"9\" fill=\"url(/etc/x.svg#p)\"/></svg>", "flour.svg(1,", "VCP034")]
    [InlineData("products/flour.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 128 128\"><rect x=\"200\" width=\"9\" height=\"9\"/></svg>", "flour.svg", "VCP037")]
    [InlineData("products/Flour.svg", Sack, "Flour.svg", "VCP031")]
    public void Pack_RefusesABrokenPicture_NamingTheFileAndReason_AndWritesNothing(string path, string text, string where, string code)
    {
        // Empty samples and a products atlas without entries leave the bad picture as the one
        // possible complaint, which Assert.Single needs.
        PackOptions o = Content("<samples/>", """{ "tag": "products" }""", ("general/sun.svg", Sun), (path, text));
        IReadOnlyList<Diagnostic> problems = ContentPacker.Pack(o, TextWriter.Null);

        Diagnostic p = Assert.Single(problems);
        Assert.Equal(code, p.Code);
        Assert.Contains(where, p.ToString());
        Assert.False(Directory.Exists(o.OutputFolder));
    }

    [Fact]
    public void Pack_RefusesAPictureLinkedFromOutsideTheContentFolder()
    {
        PackOptions o = Content("<samples/>", """{ "tag": "products" }""", ("general/sun.svg", Sun));
        string outside = Path.Combine(_root, "elsewhere.svg");
        File.WriteAllText(outside, Sack);
        // The target holds a valid picture, so only its place outside the content folder can be
        // the cause. On Windows, creating a link may need extra rights, and the test then fails
        // here.
        File.CreateSymbolicLink(Path.Combine(_root, "content", "art", "general", "moon.svg"), outside);

        Diagnostic p = Assert.Single(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal("VCP031", p.Code);
        Assert.Contains("moon.svg", p.File);
    }

    /// <summary>
    /// An icon without an atlas entry is reported at its line in the samples, an atlas entry
    /// without a picture at the atlas file. The last row empties the samples, so the missing bread
    /// picture is the one thing to report.
    /// </summary>
    [Theory]
    [InlineData("""<samples><sample class="Veltaro.Product" sid="1" _icon="Product/bread"/></samples>""", Products, "economy.xml(1,", "\"Product/bread\"", "VCP039")]
    [InlineData("""<samples><sample class="Veltaro.Area" sid="1" _icon="Area/moon"/></samples>""", Products, "economy.xml(1,", "\"Area/moon\"", "VCP039")]
    [InlineData("""<samples><sample class="Veltaro.Money" sid="1" _icon="Money/sun"/></samples>""", Products, "economy.xml(1,", "\"Money/sunb\"", "VCP039")]
    [InlineData("<samples/>", """{ "tag": "products", "art": { "flour": "products/flour", "bread": "products/bread" } }""", "products.json", "\"products/bread\"", "VCP038")]
    public void Pack_RefusesAnIconNobodyDrew_AndAnAtlasEntryNamingNoPicture(string economy, string products, string where, string what, string code)
    {
        PackOptions o = Content(economy, products);
        Diagnostic p = Assert.Single(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal(code, p.Code);
        Assert.Contains(where, p.ToString());
        Assert.Contains(what, p.Message);
        Assert.False(Directory.Exists(o.OutputFolder));
    }

    /// <summary>
    /// Its fill #F2C29B is the key the portrait recipe recolours; the two must stay equal or the
    /// swap would change nothing.
    /// </summary>
    private const string Head = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 128 128"><circle cx="64" cy="64" r="30" fill="#F2C29B"/></svg>""";
    /// <summary>
    /// No recipe recolours #5D4037, so counting that colour in the layers counts the faces with a
    /// hat.
    /// </summary>
    private const string Hat = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 128 128"><rect x="30" y="20" width="68" height="20" fill="#5D4037"/></svg>""";

    /// <summary>
    /// The recipe travels in the picture list because Content writes whatever text it gets under
    /// art, regardless of extension.
    /// </summary>
    private PackOptions Portraits(string json)
    {
        return Content("<samples/>", """{ "tag": "products" }""",
            ("general/sun.svg", Sun), ("leaders/parts/head.svg", Head), ("leaders/parts/hat.svg", Hat), ("leaders/portraits.json", json));
    }

    [Fact]
    public void Portraits_AreComposedFromOnePartPerLayer_AllDifferent_AndPartsAreNoPicturesOfTheirOwn()
    {
        // Two colourings of the head times hat or no hat (null) make four combinations, exactly
        // the count asked for, so each has to be used once.
        PackOptions o = Portraits("""
            { "prefix": "face_", "count": 4, "seed": 3, "layers": [
              { "parts": ["parts/head.svg"], "colours": [{}, { "#F2C29B": "#8D5524" }] },
              { "parts": [null, "parts/hat.svg"] } ] }
            """);
        Assert.Empty(ContentPacker.Pack(o, TextWriter.Null));
        using JsonDocument index = JsonDocument.Parse(File.ReadAllText(Path.Combine(o.OutputFolder, "art", "index.json")));
        // A part packed on its own would turn up here as an extra name and break the exact list.
        string[] names = index.RootElement.GetProperty("scales").GetProperty("1").GetProperty("sprites").EnumerateObject().Select(p => p.Name).Order().ToArray();
        Assert.Equal(["general/sun", "leaders/face_1", "leaders/face_2", "leaders/face_3", "leaders/face_4"], names);

        // the four combinations of two colours and two hats, each once
        var pictures = new List<Diagnostic>();
        // Reads the pictures without packing, because the layer texts are needed to tell the faces
        // apart.
        List<ArtPicture> read = ArtPacker.Read(Path.Combine(_root, "content", "art"), Path.Combine(_root, "content"), pictures);
        Assert.Empty(pictures);
        var faces = read.Where(p => p.Name.StartsWith("leaders/", StringComparison.Ordinal)).Select(p => string.Join("|", p.Layers)).ToArray();
        Assert.Equal(4, faces.Distinct().Count());
        // #8D5524 stands in no source picture, only in the recipe's swap, so it marks the
        // recoloured heads: one with a hat and one without.
        Assert.Equal(2, faces.Count(f => f.Contains("#8D5524", StringComparison.Ordinal)));
        Assert.Equal(2, faces.Count(f => f.Contains("#5D4037", StringComparison.Ordinal)));
    }

    /// <summary>
    /// VCP043 is for too few combinations: five faces from 2 parts × 2 colourings, at most 4.
    /// VCP041 is for a part outside the content folder or missing, VCP042 for a colour key that is
    /// no hex colour, and VCP040 for a recipe with a capital in its prefix and no layers, or JSON
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "prefix": "face_", "count": 5, "layers": [ { "parts": ["parts/head.svg", "parts/hat.svg"], "colours": [{}, {}] } ] }""", "VCP043")]
    [InlineData("""{ "prefix": "face_", "count": 1, "layers": [ { "parts": ["../../../elsewhere/head.svg"] } ] }""", "VCP041")]
    [InlineData("""{ "prefix": "face_", "count": 1, "layers": [ { "parts": ["parts/nose.svg"] } ] }""", "VCP041")]
    [InlineData("""{ "prefix": "face_", "count": 1, "layers": [ { "parts": ["parts/head.svg"], "colours": [{ "skin": "#000000" }] } ] }""", "VCP042")]
    [InlineData("""{ "prefix": "Face", "count": 1, "layers": [] }""", "VCP040")]
    [InlineData("""{ "prefix": "face_", "count": 1, "layers": [ """, "VCP040")]
    public void Portraits_RefuseAFileThatCannotMakeThem(string json, string code)
    {
        PackOptions o = Portraits(json);
        Diagnostic p = Assert.Single(ContentPacker.Pack(o, TextWriter.Null));
        Assert.Equal(code, p.Code);
        // The diagnostic names the recipe and not the part it refers to, even when that part is
        // what is missing.
        Assert.Contains("portraits.json", p.File);
    }
}
