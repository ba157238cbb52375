using System.Numerics;
using Raylib_cs;

namespace Veltaro.Engine;

/// <summary>
/// A TrueType font's glyphs rasterised and packed into one atlas image, as raylib's LoadFontEx makes them, but
/// without the upload: rasterising needs no graphics context, so it can run on another thread (while the window
/// opens); <see cref="Upload"/> then makes the font on the window's thread. Text is drawn from the atlas alone, so
/// the glyphs' own bitmaps are not kept. The atlas is kept as its coverage alone, one byte a pixel: raylib's
/// white-and-coverage atlas has the same white in every pixel, and where the texture's swizzle can be set the
/// upload reads the one byte as white with that alpha (the same texels from half the memory, 2 MiB less for a
/// 2048x1024 atlas held by a software driver in the process's memory).
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The space around each glyph in the atlas (raylib's own for TrueType fonts).</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    /// <summary>The font file's glyphs for <paramref name="codePoints"/> at <paramref name="size"/> pixels; null when the file does not read as a font.</summary>
    public static FontAtlas? Rasterise(string path, int[] codePoints, int size)
    {
        if (codePoints.Length == 0)
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font {path} could not be read: {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codePoints)
            glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codePoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
        for (int i = 0; i < codePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        // the coverage bytes moved to the front of the atlas's own buffer (each lies behind where it goes)
        int pixels = atlas.Width * atlas.Height;
        byte* bytes = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++)
            bytes[i] = bytes[2 * i + 1];
        atlas.Format = PixelFormat.UncompressedGrayscale;
        // the rows past the glyphs are left out: the first rows of the buffer are the atlas with fewer rows, and the
        // white block raylib leaves in the bottom-right corner (shapes are drawn from it) moves up into the new corner
        int rows = RowsKept(LowestRow(recs, codePoints.Length), atlas.Height);
        for (int r = 1; r <= WhiteBlock && rows < atlas.Height; r++)
        {
            int from = (atlas.Height - r) * atlas.Width, to = (rows - r) * atlas.Width;
            for (int x = atlas.Width - WhiteBlock; x < atlas.Width; x++)
                bytes[to + x] = bytes[from + x];
        }
        atlas.Height = rows;
        return new FontAtlas(glyphs, recs, atlas, codePoints.Length, size);
    }

    /// <summary>The side of the white block in the atlas's bottom-right corner that shapes are drawn from.</summary>
    private const int WhiteBlock = 3;

    /// <summary>The row under the last glyph's space: what the glyphs of the atlas take of its height.</summary>
    private static float LowestRow(Rectangle* recs, int count)
    {
        float lowest = 0;
        for (int i = 0; i < count; i++)
            lowest = MathF.Max(lowest, recs[i].Y + recs[i].Height + GlyphPadding);
        return lowest;
    }

    /// <summary>
    /// The rows of an atlas <paramref name="height"/> high to keep when its glyphs and their space end at
    /// <paramref name="lowestRow"/>: raylib sizes the atlas from a guess of the glyphs' area, and they often end well
    /// above its bottom (a 2048x1024 atlas of the game's characters fills 478 rows). The glyphs' rows, one more (a
    /// glyph's edge is filtered with the row under its space, never with the first row the texture wraps to) and the
    /// white block's under them, the height kept a power of two, so every glyph's place divided by it lands on the
    /// same texels as before.
    /// </summary>
    internal static int RowsKept(float lowestRow, int height)
    {
        int rows = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(lowestRow) + 1 + WhiteBlock));
        return Math.Min(rows, height);
    }

    /// <summary>The coverage of a pixel of the atlas (for tests and diagnostics; before the upload).</summary>
    internal byte CoverageAt(int x, int y) => ((byte*)_atlas.Data)[y * _atlas.Width + x];

    /// <summary>The atlas's size in pixels (for tests and diagnostics; zero once uploaded).</summary>
    internal (int Width, int Height) Size => (_atlas.Width, _atlas.Height);

    /// <summary>The row under the last glyph's space (for tests and diagnostics).</summary>
    internal float GlyphsEndAt => _recs == null ? 0 : LowestRow(_recs, _count);

    /// <summary>
    /// The font with its atlas as a texture (on the graphics context's thread, once): one coverage byte a texel read
    /// as white with that alpha through <paramref name="gl"/>, else (null) white and coverage as raylib makes it. The
    /// font then owns the glyphs and is freed by UnloadFont. The atlas image is let go either way.
    /// </summary>
    public Font Upload(GlTextureParameters? gl)
    {
        if (_glyphs == null)
            throw new InvalidOperationException("The font atlas was uploaded already");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = gl != null ? UploadCoverage(_atlas, gl) : UploadWhiteAndCoverage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    private static Texture2D UploadCoverage(Image coverage, GlTextureParameters gl)
    {
        uint id = Rlgl.LoadTexture(coverage.Data, coverage.Width, coverage.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0)
            return default;
        Rlgl.EnableTexture(id);
        gl.ReadChannelAsAlphaOfWhite();
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas as raylib uploads a font's: two bytes a texel, white and the coverage.</summary>
    private static Texture2D UploadWhiteAndCoverage(Image coverage)
    {
        int pixels = coverage.Width * coverage.Height;
        byte[] whiteAndCoverage = new byte[2 * pixels];
        byte* bytes = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++)
        {
            whiteAndCoverage[2 * i] = 255;
            whiteAndCoverage[2 * i + 1] = bytes[i];
        }
        fixed (byte* p = whiteAndCoverage)
        {
            var image = new Image { Data = p, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(image);
        }
    }
}
