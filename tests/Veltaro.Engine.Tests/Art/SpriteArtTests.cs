/*
 * Checks the pieces sprites are painted with: the name hash, the distance shapes and the
 * SpritePainter that fills them, the stroke font and the PNG writer. Most results are held against
 * a slower, independent calculation kept here, such as a plain FNV-1a, a pixel-by-pixel fill or a
 * bitwise CRC. A shape's distance is negative inside and positive outside, and a pixel's coverage
 * follows from the distance at its centre.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Veltaro.Engine.Tests.Art;

public class SpriteArtTests
{
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("foobar")]
    [InlineData("wood_plank")]
    public void Stable_hash_is_32_bit_fnv1a(string text)
    {
        // Reference values of the published FNV-1a test vectors, and one computed by hand for a name.
        uint expected = text switch
        {
            "" => 0x811C9DC5,
            "a" => 0xE40C292C,
            "foobar" => 0xBF9CF968,
            _ => Fnv1aReference(text),
        };
        Assert.Equal(expected, StableHash.Of(text));
    }

    /// <summary>
    /// Each byte is mixed in before the multiplication, the order that sets FNV-1a apart from
    /// FNV-1, and the product wraps at 32 bits.
    /// </summary>
    private static uint Fnv1aReference(string s)
    {
        uint h = 2166136261;
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(s))
            h = (h ^ b) * 16777619;
        return h;
    }

    [Fact]
    public void Stable_hash_reads_non_ascii_as_utf8()
    {
        // "é" is C3 A9 in UTF-8: the hash must fold both bytes, not the UTF-16 unit.
        uint h = 2166136261;
        h = (h ^ 0xC3) * 16777619;
        h = (h ^ 0xA9) * 16777619;
        Assert.Equal(h, StableHash.Of("é"));
    }

    [Fact]
    public void Disc_coverage_is_anti_aliased_and_matches_its_area()
    {
        var p = new SpritePainter(64, 64);
        // The centre lies off the pixel grid, so the rim crosses pixels at many different offsets
        // instead of repeating one symmetrical pattern.
        p.Fill(SdfShape.Circle(32.3f, 31.7f, 20), Color.White);
        float area = p.Image.Pixels.Sum(c => c.A / 255f);
        // Alpha adds up to the covered area: pi * 20 * 20 is about 1256.6, so half a percent
        // allows roughly 1250.4 to 1262.9.
        Assert.InRange(area, MathF.PI * 400 * 0.995f, MathF.PI * 400 * 1.005f);
        int partial = p.Image.Pixels.Count(c => c.A is > 0 and < 255);
        Assert.InRange(partial, 80, 260); // a one-pixel ramp around the rim (circumference ~126)
    }

    [Fact]
    public void Edge_coverage_agrees_with_dense_sampling()
    {
        // Star points, notches and a slanted bar give corners and crossings, where one distance
        // per pixel is only an approximation of the covered area.
        SdfShape shape = SdfShape.Union(
            SdfShape.Star(new Vector2(64, 64), 50, 5, 0.5f).Expand(4),
            SdfShape.Segment(new Vector2(10, 110), new Vector2(118, 90), 7));
        var fast = new SpritePainter(128, 128);
        fast.Fill(shape, Color.White);
        var dense = new SpritePainter(128, 128) { Supersample = 8 };
        dense.Fill(shape, Color.White);
        float worst = 0;
        for (int i = 0; i < fast.Image.Pixels.Length; i++)
            worst = MathF.Max(worst, MathF.Abs(fast.Image.Pixels[i].A - dense.Image.Pixels[i].A) / 255f);
        // The bound is for the single worst pixel, not the average: 0.35 allows a difference of up
        // to 89 alpha steps of 255.
        Assert.True(worst < 0.35f, $"worst edge difference {worst}");
    }

    [Fact]
    public void Block_skipping_paints_exactly_what_pixel_by_pixel_sampling_would()
    {
        // The hole and the teeth leave areas that are wholly inside, wholly outside and on an
        // edge, so a block wrongly skipped or filled would show.
        SdfShape shape = SdfShape.Gear(new Vector2(60, 66), 55, 9, 0.25f, 11).Subtract(SdfShape.Circle(60, 66, 17));
        var p = new SpritePainter(128, 128);
        p.Fill(shape, Color.White);
        p.Fill(shape.Translate(new Vector2(5, 5)), Color.Black, 7); // a soft layer too
        var expected = new Color[128 * 128];
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                var c = new Vector2(x + 0.5f, y + 0.5f);
                // Coverage is 1 from half a pixel inside, 0.5 on the edge and 0 from half a pixel
                // outside.
                float a1 = Math.Clamp(0.5f - shape.Distance(c), 0, 1);
                // Dividing by the softness of 7 widens the ramp to seven pixels, from 3.5 inside
                // to 3.5 outside.
                float a2 = Math.Clamp(0.5f - shape.Translate(new Vector2(5, 5)).Distance(c) / 7, 0, 1);
                // The layers go on in the painter's order, and Over rounds to bytes after each
                // one, as a painter storing byte pixels must.
                expected[y * 128 + x] = Over(Over(Color.Clear, Color.White, a1), Color.Black, a2);
            }
        }
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Near(expected[i], p.Image.Pixels[i]), $"pixel {i % 128},{i / 128}: {expected[i]} vs {p.Image.Pixels[i]}");
    }

    [Fact]
    public void Union_skipping_far_parts_gives_the_nearest_part_distance()
    {
        // Every kind of move is included (rotate, translate, scale, expand), because a part may be
        // skipped only if its bounds still hold after the move.
        SdfShape[] parts =
        [
            SdfShape.Circle(30, 30, 12),
            SdfShape.RoundedRect(60, 10, 30, 50, 8).Rotate(new Vector2(75, 35), 30),
            SdfShape.Polyline([new(10, 100), new(40, 70), new(70, 110), new(100, 80)], 6),
            SdfShape.Star(new Vector2(95, 100), 20).Expand(2).Translate(new Vector2(3, -4)),
            SdfShape.Ring(new Vector2(64, 64), 50, 4).Scale(new Vector2(64, 64), 0.8f),
        ];
        SdfShape union = SdfShape.Union(parts);
        var rng = new Random(5);
        for (int i = 0; i < 4000; i++)
        {
            // Points run from -16 to 144 on both axes, so the distance is also checked well away
            // from the parts.
            var p = new Vector2((float)rng.NextDouble() * 160 - 16, (float)rng.NextDouble() * 160 - 16);
            float expected = parts.Min(s => s.Distance(p));
            Assert.Equal(expected, union.Distance(p), 4);
        }
    }

    /// <summary>
    /// Blends src over dst with colours not multiplied by alpha, hence the division by the
    /// resulting alpha oa. Black at half coverage over opaque white gives sa = 0.5, keep = 0.5, oa
    /// = 1 and a grey of 128. Where both are fully transparent, dst is returned, which avoids
    /// dividing by zero.
    /// </summary>
    private static Color Over(Color dst, Color src, float cov)
    {
        float sa = src.A / 255f * cov, da = dst.A / 255f, keep = da * (1 - sa), oa = sa + keep;
        if (oa <= 0)
            return dst;
        return new Color((byte)MathF.Round((src.R * sa + dst.R * keep) / oa), (byte)MathF.Round((src.G * sa + dst.G * keep) / oa),
            (byte)MathF.Round((src.B * sa + dst.B * keep) / oa), (byte)MathF.Round(oa * 255));
    }

    /// <summary>
    /// One step of leeway a channel allows for float rounding that falls on the other side of a
    /// half.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1 && Math.Abs(a.A - b.A) <= 1;

    [Fact]
    public void Outlined_fill_puts_the_outline_outside_the_shape()
    {
        var p = new SpritePainter(40, 40);
        // The square spans 10 to 30 and the outline 7 to 10. Pixel 10 has its centre at 10.5, just
        // inside; pixel 8 at 8.5 is in the outline, and pixel 5 at 5.5 is beyond it.
        p.FillOutlined(SdfShape.RoundedRect(10, 10, 20, 20, 0), Color.White, Color.Black, 3);
        Assert.Equal(Color.White, p.Image[20, 20]);
        Assert.Equal(Color.White, p.Image[10, 20]);
        Assert.Equal(Color.Black, p.Image[8, 20]);
        Assert.Equal(0, p.Image[5, 20].A);
    }

    [Fact]
    public void Stroke_font_letters_are_drawn_and_unknown_characters_skipped()
    {
        Assert.Null(VectorFont.Shape("~~", new Vector2(20, 20), 10, 2));
        // An unknown character adds no width, not even a gap, so text with one stays centred as if
        // it were absent.
        Assert.Equal(VectorFont.Measure("AB", 10), VectorFont.Measure("A~B", 10));
        Assert.Equal(VectorFont.Measure("ab", 10), VectorFont.Measure("AB", 10));
        var p = new SpritePainter(60, 30);
        p.Text("H1", new Vector2(30, 15), 20, Color.White, Color.Black, 0);
        int lit = p.Image.Pixels.Count(c => c.A > 128);
        // The range is wide on purpose: it shows that strokes were drawn without filling the 1800
        // pixels, and does not fix the letter shapes.
        Assert.InRange(lit, 60, 600);
        Assert.Equal(0, p.Image[1, 1].A);
    }

    [Fact]
    public void Png_writer_round_trips_the_pixels()
    {
        var img = new ImageData(5, 3);
        // No product exceeds a byte (14 * 17 = 238). Pixel 0 has alpha 0 but green 255, so the
        // writer must keep the colour of transparent pixels.
        for (int i = 0; i < img.Pixels.Length; i++)
            img.Pixels[i] = new Color((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(i * 16));
        using var ms = new MemoryStream();
        PngWriter.Write(img, ms);
        byte[] png = ms.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        int pos = 8;
        byte[]? idat = null;
        int width = 0, height = 0;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            byte[] data = png[(pos + 8)..(pos + 8 + len)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The check sum covers the four type bytes and the data but not the length, so the
            // span starts at pos + 4.
            Assert.Equal(Crc32(png.AsSpan(pos + 4, 4 + len)), crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
            }
            // Only one chunk's data is kept, so the test relies on the writer putting all pixel
            // data into a single IDAT.
            if (type == "IDAT")
                idat = data;
            // Twelve bytes surround the data: length, type and check sum, four each. The 13-byte
            // IHDR at 8 thus leads to the next chunk at 33.
            pos += 12 + len;
        }
        Assert.Equal((5, 3), (width, height));
        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        Assert.Equal(3 * (1 + 5 * 4), rows.Length);
        for (int y = 0; y < 3; y++)
        {
            // Each row takes 21 bytes, a filter byte and 5 * 4 channel bytes. Filter 0 means the
            // bytes are stored as they are, which lets the loop below compare them directly.
            Assert.Equal(0, rows[y * 21]);
            for (int x = 0; x < 5; x++)
            {
                Color c = img[x, y];
                int o = y * 21 + 1 + x * 4;
                Assert.Equal(c, new Color(rows[o], rows[o + 1], rows[o + 2], rows[o + 3]));
            }
        }
    }

    /// <summary>Bit-by-bit CRC-32 (the PNG polynomial), independent of the writer's table.</summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        // The register starts with all bits set and is inverted at the end, as PNG requires. Bits
        // leave at the low end, so the polynomial is used in its reversed form.
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320 : c >> 1;
        }
        return ~c;
    }
}
