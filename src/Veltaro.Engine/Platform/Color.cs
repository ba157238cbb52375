/*
 * Holds a colour as four bytes and converts it to and from hex text and 0–1 floats. Float input
 * goes through ToByte, which rounds and saturates, while Multiply works on the bytes and
 * truncates, so 128 times 128 gives 64. Each operation returns a new value.
 */
namespace Veltaro.Engine;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    /// <summary>
    /// Equal to default(Color), since a zeroed struct skips the constructor's default alpha of 255.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Grey = new(128, 128, 128);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color Hex(string hex)
    {
        string s = hex.TrimStart('#');
        // Only the length is checked here; a pair such as "GG" makes byte.Parse throw
        // FormatException instead.
        if (s.Length is not (6 or 8))
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Color(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float a => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies every channel (alpha included) by the other colour, as tints do.</summary>
    public Color Multiply(Color o) => new((byte)(R * o.R / 255), (byte)(G * o.G / 255), (byte)(B * o.B / 255), (byte)(A * o.A / 255));

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps each channel between its two ends, so the byte casts cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(x.R + (y.R - x.R) * t),
            (byte)MathF.Round(x.G + (y.G - x.G) * t),
            (byte)MathF.Round(x.B + (y.B - x.B) * t),
            (byte)MathF.Round(x.A + (y.A - x.A) * t));
    }

    /// <summary>Luminance-preserving grey of this colour, used for disabled looks.</summary>
    public Color Greyscale()
    {
        // The weights add up to 1, so white stays 255; pure red gives 76.
        byte l = (byte)Math.Clamp((int)MathF.Round(0.299f * R + 0.587f * G + 0.114f * B), 0, 255);
        return new Color(l, l, l, A);
    }

    /// <summary>
    /// Clamped before the cast, which could otherwise wrap: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Hex reads this back to an equal colour, as it fills in the omitted alpha with 255.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
