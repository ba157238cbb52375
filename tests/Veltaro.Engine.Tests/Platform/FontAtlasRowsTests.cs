namespace Veltaro.Engine.Tests.Platform;

/// <summary>
/// The font's atlas keeps the rows its glyphs take, not the whole height raylib guessed from their area: a power of
/// two, so each glyph's place divided by the height lands on the same texels, one row under the glyphs' space and the
/// 3x3 white block shapes are drawn from, in the bottom-right corner.
/// </summary>
public sealed class FontAtlasRowsTests
{
    [Theory]
    // the row under the last glyph's space, raylib's height -> rows kept: the glyphs' rows, one more and the white
    // block's three, up to a power of two
    [InlineData(478f, 1024, 512)] // the game's characters at 64 px: 482 rows needed
    [InlineData(507.5f, 1024, 512)] // 508 and four more: 512
    [InlineData(508f, 1024, 512)]
    [InlineData(509f, 1024, 1024)] // 513 needed
    [InlineData(1000f, 1024, 1024)]
    [InlineData(1500f, 1024, 1024)] // never more than the atlas has
    [InlineData(9f, 64, 16)]
    public void The_atlas_keeps_its_glyphs_rows_and_one_more_up_to_a_power_of_two(float lowestRow, int height, int kept) =>
        Assert.Equal(kept, FontAtlas.RowsKept(lowestRow, height));

    [Fact]
    public void The_game_s_characters_are_rasterised_into_an_atlas_no_higher_than_their_rows_need()
    {
        RaylibRenderer.SystemFont font = RaylibRenderer.PrepareSystemFont();
        Assert.NotNull(font.Path); // a TrueType font is found on the machines the game is built on
        FontAtlas atlas = font.Atlas!;

        int needed = (int)Math.Ceiling(atlas.GlyphsEndAt) + 1 + 3;
        int expected = 1;
        while (expected < needed)
            expected *= 2;
        Assert.Equal(expected, atlas.Size.Height);
        // raylib's guess for them was a 2048x1024 atlas: half of it or less is kept
        Assert.True(atlas.Size.Height * 2 <= atlas.Size.Width, $"the atlas is {atlas.Size.Width}x{atlas.Size.Height}");
        // shapes are drawn from the middle of the white block in the corner
        (int w, int h) = atlas.Size;
        for (int y = h - 3; y < h; y++)
        {
            for (int x = w - 3; x < w; x++)
                Assert.Equal((x, y, 255), (x, y, (int)atlas.CoverageAt(x, y)));
        }
    }
}
