using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Veltaro.Engine;

/// <summary>
/// The widths a TrueType font gives a text, read straight from the file (its character map and horizontal
/// metrics), the way the window's renderer measures it: every glyph's advance rounded down at the renderer's base
/// size, then scaled. A character the font lacks is measured as the "?" the renderer draws in its place.
/// Lets a headless run lay texts out exactly as the window does, and tell which characters the font cannot draw.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel height the window's renderer loads its glyphs at (their advances are whole pixels there).</summary>
    public const int BaseSize = 64;

    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly bool _cmapFull;
    private readonly int _hmtx;
    private readonly int _metricCount;
    private readonly float _scale;
    private readonly Dictionary<int, int> _advances = new();
    private readonly object _gate = new();

    private FontMetrics(string path, byte[] data)
    {
        Path = path;
        _data = data;
        int tables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, loca = -1, glyf = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            string tag = Encoding.ASCII.GetString(data, record, 4);
            int offset = (int)U32(record + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "loca": loca = offset; break;
                case "glyf": glyf = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("the font lacks one of its head, hhea, hmtx or cmap tables");
        int ascent = I16(hhea + 4), descent = I16(hhea + 6);
        if (ascent - descent <= 0)
            throw new InvalidDataException("the font's ascent and descent give no height");
        _scale = BaseSize / (float)(ascent - descent);
        _metricCount = U16(hhea + 34);
        _hmtx = hmtx;
        // a Unicode map: the full one (format 12) when the font has it, else the basic plane's (format 4)
        int records = U16(cmap + 2);
        int basic = -1, full = -1;
        for (int i = 0; i < records; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(record), encoding = U16(record + 2);
            int sub = cmap + (int)U32(record + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            int format = U16(sub);
            if (format == 12)
                full = sub;
            else if (format == 4)
                basic = sub;
        }
        if (full < 0 && basic < 0)
            throw new InvalidDataException("the font has no Unicode character map");
        _cmapFull = full >= 0;
        _cmap = _cmapFull ? full : basic;
        CapitalRatio = CapitalTop(head, loca, glyf) is int top and > 0 ? top / (float)(ascent - descent) : DefaultCapitalRatio;
    }

    /// <summary>The capitals' height for a size when the font's outlines cannot tell it (about DejaVu Sans's).</summary>
    public const float DefaultCapitalRatio = 0.63f;

    /// <summary>
    /// How tall a capital letter is drawn for each pixel of text size (the size is the font's whole line, ascent to
    /// descent, as the window's renderer takes it): the top of the "H" outline.
    /// </summary>
    public float CapitalRatio { get; }

    /// <summary>The top of the "H" glyph's outline in font units, or null when the font has no outlines for it.</summary>
    private int? CapitalTop(int head, int loca, int glyf)
    {
        int glyph = Glyph('H');
        if (loca < 0 || glyf < 0 || glyph == 0)
            return null;
        bool longOffsets = I16(head + 50) != 0;
        long start = longOffsets ? U32(loca + glyph * 4) : U16(loca + glyph * 2) * 2L;
        long end = longOffsets ? U32(loca + glyph * 4 + 4) : U16(loca + glyph * 2 + 2) * 2L;
        if (end - start < 10)
            return null;
        return I16(glyf + (int)start + 8);
    }

    /// <summary>The font file measured.</summary>
    public string Path { get; }

    /// <summary>Reads a TrueType file; throws <see cref="InvalidDataException"/> or an IO error when it cannot.</summary>
    public static FontMetrics Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        try
        {
            return new FontMetrics(path, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("the font file is cut short", e);
        }
    }

    /// <summary>The metrics of the font the window's renderer picks on this machine, or null when it finds none.</summary>
    public static FontMetrics? OfSystemFont() => SystemFonts.FindTrueType() is { } path ? TryLoad(path) : null;

    /// <summary>Reads a TrueType file, or logs a warning and gives null when it cannot be read.</summary>
    public static FontMetrics? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The font {path} cannot be measured: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether the font draws the character (a space or a line break always counts).</summary>
    public bool Has(int codePoint) => codePoint is ' ' or '\n' or '\t' || Glyph(codePoint) != 0;

    /// <summary>Width and height of a text at a size, as the window's renderer gives them.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0, size);
        int lines = 1;
        long width = 0, widest = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                lines++;
                widest = Math.Max(widest, width);
                width = 0;
                continue;
            }
            width += Advance(Has(r.Value) ? r.Value : '?');
        }
        widest = Math.Max(widest, width);
        return new Vector2(widest * size / BaseSize, lines * size);
    }

    /// <summary>A character's advance in whole pixels at <see cref="BaseSize"/>.</summary>
    public int Advance(int codePoint)
    {
        lock (_gate)
        {
            if (_advances.TryGetValue(codePoint, out int known))
                return known;
            int glyph = Glyph(codePoint);
            int index = Math.Min(glyph, _metricCount - 1);
            int advance = (int)(U16(_hmtx + index * 4) * _scale);
            _advances[codePoint] = advance;
            return advance;
        }
    }

    /// <summary>The glyph index of a character in the font's character map; 0 when it has none.</summary>
    private int Glyph(int c)
    {
        if (c < 0)
            return 0;
        if (_cmapFull)
        {
            long groups = U32(_cmap + 12);
            for (long lo = 0, hi = groups - 1; lo <= hi;)
            {
                long mid = (lo + hi) / 2;
                int g = _cmap + 16 + (int)mid * 12;
                long start = U32(g), end = U32(g + 4);
                if (c < start)
                    hi = mid - 1;
                else if (c > end)
                    lo = mid + 1;
                else
                    return (int)(U32(g + 8) + (c - start));
            }
            return 0;
        }
        if (c > 0xFFFF)
            return 0;
        int segments = U16(_cmap + 6) / 2;
        int ends = _cmap + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            if (U16(ends + i * 2) < c)
                continue;
            int start = U16(starts + i * 2);
            if (c < start)
                return 0;
            int delta = U16(deltas + i * 2);
            int range = U16(ranges + i * 2);
            if (range == 0)
                return (c + delta) & 0xFFFF;
            int glyph = U16(ranges + i * 2 + range + (c - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
