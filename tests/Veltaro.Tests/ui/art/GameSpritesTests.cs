/*
 * Checks the sprites that SpriteLibrary paints from a name alone, and the recipe (glyph, shape,
 * colour family) that IconRecipe derives from that name. The tests fetch sprites from a library
 * made inside the test and compare pixels, borders or object identity. PixelHash turns a whole
 * image into one string, so images can be compared, or used as dictionary keys, in one step. The
 * last test covers IconSheet, which lays several sprites out in a grid.
 */
using System.Numerics;
using System.Security.Cryptography;
using Veltaro.Engine;

namespace Veltaro.Tests.ui.art;

/// <summary>The game's sprites as the sprite library paints them once the game's art is installed.</summary>
public class GameSpritesTests
{
    /// <summary>
    /// Writes four bytes per pixel in R, G, B, A order and hashes them. The size is appended
    /// because the bytes alone cannot tell a 2x8 image from a 4x4 one with the same pixel sequence.
    /// </summary>
    private static string PixelHash(Sprite s)
    {
        var bytes = new byte[s.Image.Pixels.Length * 4];
        for (int i = 0; i < s.Image.Pixels.Length; i++)
        {
            Color c = s.Image.Pixels[i];
            bytes[4 * i] = c.R;
            bytes[4 * i + 1] = c.G;
            bytes[4 * i + 2] = c.B;
            bytes[4 * i + 3] = c.A;
        }
        return Convert.ToHexString(SHA256.HashData(bytes)) + $"/{s.Image.Width}x{s.Image.Height}";
    }

    /// <summary>
    /// Entries that start with '#' are dropped: the contact sheet takes them in forms such as
    /// "#grey:wood", which are not plain sprite names.
    /// </summary>
    public static TheoryData<string> SheetNames => new(IconSheet.SampleNames.Where(n => !n.StartsWith('#')));

    [Theory]
    [MemberData(nameof(SheetNames))]
    public void Same_name_paints_identical_pixels_in_two_libraries(string name)
    {
        // Two libraries are needed here, since one library hands back the same object for a
        // repeated name, and comparing that with itself would prove nothing.
        var a = new SpriteLibrary();
        var b = new SpriteLibrary();
        Sprite sa = a.Get(name), sb = b.Get(name);
        Assert.Equal(PixelHash(sa), PixelHash(sb));
        Assert.Equal(sa.border, sb.border);
        Assert.Same(sa, a.Get(name));
        // Rules out a blank result: two fully transparent images would pass the equality checks
        // above.
        Assert.Contains(sa.Image.Pixels, p => p.A > 0);
    }

    [Fact]
    public void Different_names_paint_different_pixels()
    {
        var lib = new SpriteLibrary();
        string[] names =
        [
            .. IconSheet.SampleNames.Where(n => !n.StartsWith('#')),
            "steel", "steel_plate", "steel_beam", "steel_pipe", "copper", "copper_wire", "sugar", "candy", "tea", "coffee",
            "paper", "book", "brick", "cement", "house", "car", "wheel", "engine", "battery", "phone",
        ];
        // Maps each hash to the name that gave it, so a clash can report both names. A name that
        // stands in the list twice would fail too, as it clashes with itself.
        var seen = new Dictionary<string, string>();
        foreach (string n in names)
        {
            string h = PixelHash(lib.Get(n));
            Assert.False(seen.TryGetValue(h, out string? other), $"'{n}' paints the same pixels as '{other}'");
            seen[h] = n;
        }
    }

    [Fact]
    public void Chain_members_share_a_colour_family_and_mostly_differ_in_shape()
    {
        string[] chain = ["wood", "wood_plank", "wood_chair", "wood_table", "wood_crate", "wood_door"];
        IconRecipe[] r = chain.Select(IconRecipe.FromName).ToArray();
        Assert.All(r, x => Assert.Equal(r[0].Family, x.Family));
        Assert.True(r.Select(x => x.Shape).Distinct().Count() >= 3, "a chain's icons should not all share one shape");
        // The glyph is built from the initials of the words: "wood" gives W and "wood_plank" gives
        // WP. Chair and crate both give WC, so the glyph alone does not tell a chain's members
        // apart.
        Assert.Equal(["W", "WP", "WC", "WT", "WC", "WD"], r.Select(x => x.Glyph).ToArray());
    }

    /// <summary>
    /// Words end at underscores, hyphens and a change to upper case. The leading "icon" and
    /// "product" add no letter, "t2" keeps its digit, and a name of separators alone gives an empty
    /// glyph.
    /// </summary>
    [Theory]
    [InlineData("iron_ore", "IO")]
    [InlineData("IronOre", "IO")]
    [InlineData("icon_milk", "M")]
    [InlineData("product-steel-beam", "SB")]
    [InlineData("t2", "T2")]
    [InlineData("___", "")]
    public void Glyph_comes_from_the_meaningful_words(string name, string glyph) =>
        Assert.Equal(glyph, IconRecipe.FromName(name).Glyph);

    [Fact]
    public void Grey_variant_keeps_the_shape_and_drops_the_colour()
    {
        var lib = new SpriteLibrary();
        Sprite colour = lib.Get("button_primary");
        Sprite grey = lib.GetGrey("button_primary");
        Assert.Same(grey, lib.GetGrey("button_primary"));
        Assert.Equal(colour.border, grey.border);
        // Compares alpha index by index, so the outline must match pixel for pixel, while equal R,
        // G and B leave only brightness.
        for (int i = 0; i < grey.Image.Pixels.Length; i++)
        {
            Color g = grey.Image.Pixels[i];
            Assert.Equal(colour.Image.Pixels[i].A, g.A);
            Assert.True(g.R == g.G && g.G == g.B, "greyed pixels have no hue");
        }
    }

    [Theory]
    [InlineData("button_primary")]
    [InlineData("button_secondary_pressed")]
    [InlineData("panel")]
    [InlineData("panel_header")]
    [InlineData("card")]
    public void Interface_pieces_are_nine_sliced_within_their_size(string name)
    {
        Sprite s = new SpriteLibrary().Get(name);
        // X and Z are taken off the width, Y and W off the height. Each sum must stay below the
        // size, or no middle part would be left to stretch.
        Vector4 b = s.border;
        Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0);
        Assert.True(b.X + b.Z < s.rect.Width && b.Y + b.W < s.rect.Height, "the slices must leave a stretchable middle");
    }

    [Fact]
    public void Primary_button_uses_the_primary_orange()
    {
        Sprite s = new SpriteLibrary().Get("button_primary");
        // Samples the middle column, at one row on the button's face and one on its lip. The lip
        // must match exactly, while the face may differ by a channel sum of up to 11: differences
        // of 3, 4 and 4 pass, 4, 4 and 4 do not.
        int x = s.Image.Width / 2;
        Color face = s.Image[x, 76], lip = s.Image[x, 86];
        Assert.Equal(Palette.PrimaryPressed, lip);
        Assert.True(Math.Abs(face.R - Palette.Primary.R) + Math.Abs(face.G - Palette.Primary.G) + Math.Abs(face.B - Palette.Primary.B) < 12, $"face {face}");
    }

    [Fact]
    public void Hand_made_names_are_matched_without_case_and_empty_names_give_the_placeholder()
    {
        var lib = new SpriteLibrary();
        Assert.True(SpriteLibrary.IsHandMade("Coin"));
        Assert.Equal(PixelHash(lib.Get("coin")), PixelHash(lib.Get("COIN")));
        // A name of blanks counts as empty and gives the placeholder instead of an icon of its
        // own.
        Assert.Equal(PixelHash(lib.Get("placeholder")), PixelHash(lib.Get("  ")));
        Assert.Equal("$", GameSprites.CurrencySign("usd"));
        Assert.Equal("K", GameSprites.CurrencySign("krona"));
    }

    [Fact]
    public void Contact_sheet_has_a_cell_per_name()
    {
        ImageData sheet = IconSheet.Render(new SpriteLibrary(), ["coin", "wood", "#grey:wood"], columns: 2);
        // Three names in two columns need two rows, the second half full. That makes 2 * 136 = 272
        // wide and 2 * (136 + 22) = 316 high.
        Assert.Equal(2 * 136, sheet.Width);
        Assert.Equal(2 * (136 + 22), sheet.Height);
    }
}
