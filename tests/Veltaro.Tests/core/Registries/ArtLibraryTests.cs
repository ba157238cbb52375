/*
 * Exercises ArtLibrary, which cuts named pictures out of packed pages, against an index with one
 * page and two pictures. Page encodes that page as a PNG, and each test hands Parse a reader
 * delegate that serves it or returns bytes that are no image. A read counter shared with the
 * delegate shows when a page is decoded again and when the held copy is used. Captured log lines
 * show when a bad page or index is reported.
 */
extern alias contentpack;

using Veltaro.Engine;
using Veltaro.Tests.framework;
using PagePng = contentpack::Veltaro.ContentPack.PagePng;

namespace Veltaro.Tests.Registries;

public sealed class ArtLibraryTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>A 4x2 page: a red 2x2 picture "a" at (0,0) and a blue one "b" at (2,0), at scale 2.</summary>
    private static byte[] Page()
    {
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Four bytes per pixel, row by row: x=2, y=1 starts at (1*4+2)*4 = 24. Green stays
                // 0, and alpha is set to 255 so that the colours compare as opaque.
                int i = (y * 4 + x) * 4;
                rgba[i] = (byte)(x < 2 ? 255 : 0);
                rgba[i + 2] = (byte)(x < 2 ? 0 : 255);
                rgba[i + 3] = 255;
            }
        }
        return PagePng.Encode(4, 2, rgba);
    }

    /// <summary>
    /// A sprite entry reads as page number, x, y, width, height, so "b" is the 2x2 block of page 0
    /// that starts at x=2. The positions must match the colours painted in Page.
    /// </summary>
    private const string Index = """{ "canvas": 1, "scales": { "2": { "pages": ["p0"], "sprites": { "a": [0, 0, 0, 2, 2], "b": [0, 2, 0, 2, 2] } } } }""";

    [Fact]
    public void CutsEachPictureOfAPageOnce_AtItsDrawnSize()
    {
        int reads = 0;
        ArtLibrary art = ArtLibrary.Parse(Index, 2, id => { reads++; return id == "p0" ? Page() : null; })!;
        Sprite a = art.Get("a")!, b = art.Get("b")!;
        // The second picture comes from the page already decoded for the first.
        Assert.Equal(1, reads);
        Assert.Equal(new Color(255, 0, 0), a.Image[1, 1]);
        Assert.Equal(new Color(0, 0, 255), b.Image[0, 0]);
        // Two pixels at scale 2 give a drawn size of 1, while the image keeps its full 2x2 pixels.
        Assert.Equal(new System.Numerics.Vector2(1, 1), a.size);
        Assert.True(art.IsDrawn(a));
        Assert.Same(a, art.Get("a"));
        // 2x2 pixels of 4 bytes for each of two pictures, 32 in all; the held page is not part of
        // this count.
        Assert.Equal(2 * 2 * 4 * 2, art.TextureBytes);
        Assert.Null(art.Get("c"));
    }

    [Fact]
    public void OnlyThePicturesAskedForAreCut_AndALetGoPageIsReadAgainForTheNextPicture()
    {
        int reads = 0;
        ArtLibrary art = ArtLibrary.Parse(Index, 2, id => { reads++; return id == "p0" ? Page() : null; })!;
        Sprite a = art.Get("a")!;
        // "b" shares the page but nobody asked for it: only "a"'s 2x2 pixels are held
        Assert.Equal(2 * 2 * 4, art.TextureBytes);
        Assert.Equal(1, art.PagesHeld);
        // Letting a page go drops only the decoded page. "a" keeps its own pixels and is returned
        // without a read, whereas "b" was not cut yet and forces the second read.
        art.ReleasePages();
        Assert.Equal(0, art.PagesHeld);
        Assert.Same(a, art.Get("a"));
        Assert.Equal(1, reads);
        Assert.Equal(new Color(0, 0, 255), art.Get("b")!.Image[1, 0]);
        Assert.Equal(2, reads);
        Assert.Equal(2 * 2 * 4 * 2, art.TextureBytes);
        // An idle limit of 0 releases even a page that was used a moment ago.
        art.ReleasePagesIdleFor(0);
        Assert.Equal(0, art.PagesHeld);
    }

    [Fact]
    public void APageThatCannotBeRead_LeavesItsPicturesToTheirStandIns_LoggedOnce()
    {
        ArtLibrary art = ArtLibrary.Parse(Index, 2, _ => "not a png"u8.ToArray())!;
        Assert.Null(art.Get("a"));
        Assert.Null(art.Get("b"));
        // Both pictures ask for the same bad page, yet it is reported once, so the failure has to
        // be remembered per page and not per picture.
        Assert.Single(_log.Lines, l => l.Text.Contains("Art page p0 cannot be read", StringComparison.Ordinal));

        // the atlas then shows the code-drawn art of the name, or its generated icon
        var atlas = new SpriteAtlas("t", new Dictionary<string, string> { ["a"] = "coin" }, true, new SpriteLibrary(),
            new Dictionary<string, string> { ["a"] = "a", ["b"] = "b" }, () => art);
        // The atlas still returns a sprite for both names when the library gives null. IsDrawn is
        // what tells such a substitute from a picture cut out of a page.
        Assert.Equal("a", atlas.GetSprite("a")!.name);
        Assert.False(atlas.IsDrawn("a"));
        Assert.NotNull(atlas.GetSprite("b"));
        Assert.False(atlas.IsDrawn("b"));
    }

    [Fact]
    public void PagesDecodedAhead_AreReadOnce_AndTheirPicturesCutFromThem_AndAnUnreadableOneIsLoggedWhenAskedFor()
    {
        int reads = 0;
        ArtLibrary art = ArtLibrary.Parse(Index, 2, id => { reads++; return id == "p0" ? Page() : null; })!;
        art.DecodeAhead();
        // The second call finds the page already held and reads nothing.
        art.DecodeAhead();
        Assert.Equal(1, reads);
        Assert.Equal(new Color(255, 0, 0), art.Get("a")!.Image[1, 1]);
        Assert.Equal(new Color(0, 0, 255), art.Get("b")!.Image[0, 1]);
        Assert.Equal(1, reads);
        Assert.Equal(1, art.PagesHeld);

        // let go before any picture asked for it: decoded again for the next picture
        art.ReleasePages();
        art.DecodeAhead();
        art.ReleasePagesIdleFor(0);
        Assert.Equal(2, reads);
        // A new library starts with no pages but shares the counter, which stands at 2. Decoding
        // ahead makes it 3, and because the page is released before "a" is asked for, Get makes it
        // 4.
        art = ArtLibrary.Parse(Index, 2, id => { reads++; return id == "p0" ? Page() : null; })!;
        art.DecodeAhead();
        art.ReleasePagesIdleFor(0);
        Assert.NotNull(art.Get("a"));
        Assert.Equal(4, reads);

        ArtLibrary broken = ArtLibrary.Parse(Index, 2, _ => "not a png"u8.ToArray())!;
        // Decoding ahead keeps quiet about a page it cannot read. The first Get reports it, and
        // neither the second picture nor another decode ahead adds a second line.
        broken.DecodeAhead();
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("Art page p0", StringComparison.Ordinal));
        Assert.Null(broken.Get("a"));
        Assert.Null(broken.Get("b"));
        broken.DecodeAhead();
        Assert.Single(_log.Lines, l => l.Text.Contains("Art page p0 cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are cut-off JSON, an index that has only scale 1 when 2 is asked for, and a scale
    /// without its page list.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("""{ "scales": { "1": { "pages": [], "sprites": {} } } }""")]
    [InlineData("""{ "scales": { "2": { "sprites": {} } } }""")]
    public void AnIndexThatIsMalformedOrLacksTheScale_GivesNoLibrary(string index)
    {
        Assert.Null(ArtLibrary.Parse(index, 2, _ => null));
        Assert.Contains(_log.Lines, l => l.Text.Contains("Art index cannot be read", StringComparison.Ordinal));
    }
}
