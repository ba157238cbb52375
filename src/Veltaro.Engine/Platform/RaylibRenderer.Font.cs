using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// The system font, found, read and rasterised into its atlas: the part of the renderer's set-up that needs no
    /// window, so it is made while the window opens (<see cref="PrepareSystemFont"/>) and only uploaded once it is open.
    /// </summary>
    internal sealed class SystemFont
    {
        public required string? Path { get; init; }
        public required int[] CodePoints { get; init; }
        public required FontAtlas? Atlas { get; init; }
        public required FontMetrics? Metrics { get; init; }
    }

    /// <summary>Finds the system font and rasterises the game's characters from it; any thread, no window needed.</summary>
    internal static SystemFont PrepareSystemFont()
    {
        string? path = SystemFonts.FindTrueType();
        int[] codePoints = SystemFonts.CodePoints();
        FontAtlas? atlas = path == null ? null : FontAtlas.Rasterise(path, codePoints, FontMetrics.BaseSize);
        return new SystemFont
        {
            Path = path,
            CodePoints = codePoints,
            Atlas = atlas,
            Metrics = atlas == null ? null : FontMetrics.TryLoad(path!),
        };
    }

    /// <summary>The renderer with a font prepared beforehand; needs the window's graphics context (its thread).</summary>
    internal RaylibRenderer(SystemFont prepared)
    {
        if (prepared.Path != null)
        {
            foreach (int cp in prepared.CodePoints)
                _loadedGlyphs.Add(cp);
            if (prepared.Atlas != null && TakeFont(prepared.Atlas))
            {
                _fontPath = prepared.Path;
                _fontMetrics = prepared.Metrics;
                Log.Info($"Font: {prepared.Path}");
                return;
            }
        }
        Log.Warning("No TrueType font found in the system font folders; using the built-in font");
        _loadedGlyphs.Clear();
        for (int c = 0x20; c <= 0x7E; c++)
            _loadedGlyphs.Add(c);
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Loads the font file with every glyph in <see cref="_loadedGlyphs"/>; keeps the old font when it fails.</summary>
    private bool LoadFont(string path) =>
        FontAtlas.Rasterise(path, _loadedGlyphs.ToArray(), FontMetrics.BaseSize) is { } atlas && TakeFont(atlas);

    /// <summary>Uploads a rasterised font and draws text and shapes from it; keeps the old font when the upload fails.</summary>
    private bool TakeFont(FontAtlas atlas)
    {
        Font font = atlas.Upload(_gl);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        if (_ownFont)
            Raylib.UnloadFont(_font);
        _font = font;
        _ownFont = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // The atlas keeps a small white block in its bottom-right corner: drawing shapes from it lets
        // shapes and text share one texture, so a panel of both is drawn in one batch.
        var white = new Rectangle(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1);
        Raylib.SetShapesTexture(_font.Texture, white);
        return true;
    }

    /// <summary>
    /// Notes the characters of a text the loaded glyphs lack but the font file has: the font is loaded again with
    /// them before the next frame is drawn, so every character the game's texts use is drawn, not only a fixed set.
    /// </summary>
    private void NoteGlyphs(string text)
    {
        if (_fontMetrics == null)
            return;
        foreach (char ch in text)
        {
            if (ch < 0x17F)
                continue;
            foreach (Rune r in text.EnumerateRunes())
            {
                if (!_loadedGlyphs.Contains(r.Value) && _fontMetrics.Has(r.Value))
                {
                    _loadedGlyphs.Add(r.Value);
                    _glyphsAdded = true;
                }
            }
            return;
        }
    }

    public bool HasGlyph(int codePoint) =>
        codePoint is ' ' or '\n' || (_fontMetrics?.Has(codePoint) ?? _loadedGlyphs.Contains(codePoint));

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        NoteGlyphs(text);
        Raylib.DrawTextEx(_font, text, position, size, 0, C(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        NoteGlyphs(text);
        return Raylib.MeasureTextEx(_font, text, size, 0);
    }
}
