using System.Text;

namespace Veltaro;

/// <summary>
/// How a generated icon looks: base shape, fill and shade colours, lettering and a small variant number
/// (turns and tints), and the index of its colour family. Derived from the icon's name through a stable hash, so it is the same on every run.
/// </summary>
public sealed record IconRecipe(IconShape Shape, Color Fill, Color Shade, Color Outline, string Glyph, int Variant, int Family)
{
    /// <summary>Colour families of generated icons: a fill and its deeper partner, all from the game's palette.</summary>
    internal static readonly (Color Fill, Color Shade)[] Families =
    [
        (Palette.Primary, Palette.PrimaryPressed),
        (Palette.Gold, Palette.GoldOutline),
        (Palette.Refusal, Color.Hex("#C62828")),
        (Palette.Success, Color.Hex("#2E7D32")),
        (Palette.Land, Palette.Grass),
        (Palette.Contract, Color.Hex("#00897B")),
        (Palette.SkyLight, Palette.Sky),
        (Palette.Secondary, Color.Hex("#1E88E5")),
        (Palette.Header, Color.Hex("#303F9F")),
        (Palette.Tech, Color.Hex("#5E35B1")),
        (Palette.RoadEdge, Color.Hex("#8D6E63")),
        (Palette.Road, Palette.RoadEdge),
        (Palette.TextSecondary, Color.Hex("#546E7A")),
    ];

    /// <summary>Leading words that say what kind of thing an icon is rather than which one.</summary>
    private static readonly HashSet<string> GenericWords = new(StringComparer.Ordinal)
    {
        "icon", "ico", "img", "image", "sprite", "spr", "product", "prod", "factory", "fac", "item", "res", "resource", "building", "bld",
    };

    /// <summary>
    /// The recipe for a name. The chain key (first meaningful word) picks the colour family, so a product
    /// chain shares a hue; the whole name picks the shape, the variant and the shade of the fill.
    /// </summary>
    public static IconRecipe FromName(string name)
    {
        List<string> words = Words(name);
        string chain = words.Count > 0 ? words[0] : name;
        uint chainHash = StableHash.Of(chain);
        uint nameHash = StableHash.Of(string.Join('_', words.Count > 0 ? words : [name]));
        int family = (int)(chainHash % (uint)Families.Length);
        (Color fill, Color shade) = Families[family];

        // Members of a chain differ in shape and a little in lightness.
        var shape = (IconShape)((nameHash >> 3) % 8);
        int variant = (int)((nameHash >> 11) % 16);
        float tone = ((variant % 5) - 2) * 0.06f;
        if (tone > 0)
        {
            fill = Palette.Lighten(fill, tone);
            shade = Palette.Lighten(shade, tone * 0.5f);
        }
        else if (tone < 0)
        {
            fill = Palette.Darken(fill, -tone);
            shade = Palette.Darken(shade, -tone * 0.8f);
        }
        return new IconRecipe(shape, fill, shade, Palette.OutlineFor(shade), GlyphFor(words), variant, family);
    }

    /// <summary>One letter for a one-word name, the initials of the first and last word otherwise.</summary>
    internal static string GlyphFor(List<string> words)
    {
        if (words.Count == 0)
            return string.Empty;
        char first = FirstDrawable(words[0]);
        if (words.Count == 1)
            return first == '\0' ? string.Empty : first.ToString();
        char last = FirstDrawable(words[^1]);
        var sb = new StringBuilder(2);
        if (first != '\0')
            sb.Append(first);
        if (last != '\0')
            sb.Append(last);
        return sb.ToString();
    }

    private static char FirstDrawable(string word)
    {
        foreach (char c in word)
        {
            char u = char.ToUpperInvariant(c);
            if (VectorFont.Has(u) && u != ' ')
                return u;
        }
        return '\0';
    }

    /// <summary>The name split at separators and lower-to-upper case changes, lower-cased, generic leading words dropped.</summary>
    internal static List<string> Words(string name)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        char prev = '\0';
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c))
            {
                Flush();
            }
            else
            {
                if (current.Length > 0 && ((char.IsUpper(c) && char.IsLower(prev)) || (char.IsDigit(c) != char.IsDigit(prev))))
                    Flush();
                current.Append(char.ToLowerInvariant(c));
            }
            prev = c;
        }
        Flush();
        while (words.Count > 1 && GenericWords.Contains(words[0]))
            words.RemoveAt(0);
        return words;

        void Flush()
        {
            if (current.Length > 0)
                words.Add(current.ToString());
            current.Clear();
        }
    }
}
