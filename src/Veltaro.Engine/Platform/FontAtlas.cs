using Raylib_cs;

namespace Veltaro.Engine;

/// <summary>
/// A TrueType font's glyphs rasterised and packed into one atlas image, as raylib's LoadFontEx makes them, but
/// without the upload: rasterising needs no graphics context, so it can run on another thread (while the window
/// opens); <see cref="Upload"/> then makes the font on the window's thread. Text is drawn from the atlas alone, so
/// the glyphs' own bitmaps are not kept.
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
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codePoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        return new FontAtlas(glyphs, recs, atlas, codePoints.Length, size);
    }

    /// <summary>
    /// The font with its atlas as a texture (on the graphics context's thread, once); the font then owns the glyphs
    /// and is freed by UnloadFont. The atlas image is let go either way.
    /// </summary>
    public Font Upload()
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
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }
}
