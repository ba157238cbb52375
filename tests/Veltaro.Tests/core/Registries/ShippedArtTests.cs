/*
 * Checks that the shipped art is drawn rather than generated, for names taken from the packed
 * sample documents, from the atlases' own entries and from a fixed list. xUnit builds a new
 * instance for each test case, so the constructor opens a fresh resource manager into Game.res and
 * Dispose resets the game state afterwards. The tests reach the registry through
 * ResManager.sprites, which depends on that Game.res. The log capture starts before the group is
 * opened, and two tests search it for complaints about missing art.
 */
using System.Xml.Linq;
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

/// <summary>The shipped content shows a drawn picture for every sprite name it uses; the generated icon is only a fallback.</summary>
public sealed class ShippedArtTests : IDisposable
{
    private readonly LogCapture _log = new();

    public ShippedArtTests()
    {
        TestGame.ResetAll();
        BundledResourceManager.RegisterRegistryType<SpritesRegistry>();
        Game.res = new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(AppContext.BaseDirectory));
    }

    public void Dispose()
    {
        TestGame.ResetAll();
        _log.Dispose();
    }

    private static SpritesRegistry Sprites => ResManager.sprites ?? throw new InvalidOperationException("the shipped group has no sprites registry");

    /// <summary>Every icon path of the packed sample documents, with a currency's large icon (its icon + "b").</summary>
    private static IEnumerable<string> SampleIcons()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "samples");
        foreach (string file in Directory.GetFiles(folder, "*.xml"))
        {
            XDocument doc = XDocument.Parse(CompressedText.Decode(File.ReadAllBytes(file)));
            foreach (XElement sample in doc.Root!.Elements("sample"))
            {
                string? icon = sample.Attribute("_icon")?.Value;
                if (string.IsNullOrEmpty(icon))
                    continue;
                yield return icon;
                if (sample.Attribute("class")?.Value == "Veltaro.Money")
                    yield return icon + "b";
            }
        }
    }

    [Fact]
    public void EveryIconTheSamplesName_IsADrawnPicture()
    {
        string[] icons = SampleIcons().Distinct().Order().ToArray();
        Assert.True(icons.Length > 40, "the shipped samples name " + icons.Length + " icons");
        string[] stand_ins = icons.Where(i => !Sprites.IsDrawn(i)).ToArray();
        Assert.Empty(stand_ins);
        foreach (string icon in icons)
            Assert.Equal(new System.Numerics.Vector2(128, 128), ResManager.GetIcon<object>(icon)!.size);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("nobody drew", StringComparison.Ordinal) || l.Text.Contains("cannot be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryPictureEntryOfTheShippedAtlases_IsDrawn()
    {
        int pictures = 0;
        foreach (string tag in new[] { "generals", "factories", "products", "leaders", "sciences", "props", "zzzz" })
        {
            // An unknown tag is answered by the catch-all atlas, so a misspelt tag here would
            // count the pictures of zzzz twice instead of failing.
            SpriteAtlas atlas = Sprites.GetAtlasByTag(tag)!;
            foreach (string name in atlas.ArtEntries.Keys)
            {
                Assert.True(atlas.IsDrawn(name), tag + "/" + name);
                pictures++;
            }
        }
        Assert.True(pictures >= 120, pictures + " pictures");
        // The limit works out at 67,108,864 bytes and covers the textures of all the pictures
        // together, not of one atlas.
        Assert.True(Sprites.Pictures!.TextureBytes <= 64L * 1024 * 1024, Sprites.Pictures.TextureBytes + " bytes of textures");
    }

    /// <summary>The sprite-library names the screens ask for directly (money bars, price lines, the level-up and flying layers).</summary>
    [Theory]
    [InlineData("coin")]
    [InlineData("coins")]
    [InlineData("money")]
    [InlineData("tech")]
    [InlineData("contract")]
    [InlineData("recipe")]
    [InlineData("upstar_level")]
    [InlineData("settings")]
    public void TheLibraryNamesTheScreensUse_AreDrawnToo(string name)
    {
        Sprite? drawn = Sprites.GetDrawnGeneral(name);
        Assert.NotNull(drawn);
        Assert.True(Sprites.Pictures!.IsDrawn(drawn));
        // Same compares references: a library whose DrawnArt is the registry's lookup must hand
        // out the very image the registry holds, not a painted one of the same name.
        Assert.Same(drawn.Image, new SpriteLibrary { DrawnArt = Sprites.GetDrawnGeneral }.Get(name).Image);
    }

    [Fact]
    public void ANameNobodyDrew_ShowsItsGeneratedIcon_LoggedOnce()
    {
        // Asking twice shows that the generated sprite is kept: both calls give one instance and
        // the log gets a single line, which quotes the name without its Product/ prefix.
        Sprite? first = ResManager.GetIcon<object>("Product/unobtainium");
        Sprite? again = ResManager.GetIcon<object>("Product/unobtainium");
        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.False(Sprites.IsDrawn("Product/unobtainium"));
        Assert.Single(_log.Lines, l => l.Text.Contains("nobody drew \"unobtainium\"", StringComparison.Ordinal));
    }
}
