using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// Reads a colour from "#RRGGBB" (opaque) or "#RRGGBBAA" text and writes it back in the same form
/// (the alpha pair only when the colour is not opaque).
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"A colour must be \"#RRGGBB\" or \"#RRGGBBAA\" text, not {reader.TokenType}");
        string text = reader.GetString()!;
        if (!TryParse(text, out Color color))
            throw new JsonException($"Colour \"{text}\" is not \"#RRGGBB\" or \"#RRGGBBAA\"");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));

    /// <summary>Parses exactly '#' followed by six or eight hex digits.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        for (int i = 1; i < text.Length; i++)
        {
            if (!char.IsAsciiHexDigit(text[i]))
                return false;
        }
        byte P(int i) => byte.Parse(text.AsSpan(i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        color = new Color(P(1), P(3), P(5), text.Length == 9 ? P(7) : (byte)255);
        return true;
    }

    public static string Format(Color c) => c.A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
}
