using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using System.Text;

namespace Veltaro;

/// <summary>
/// Tolerant readers of attribute text (bad text gives 0, false, empty or white rather than an error) and the
/// short form of large amounts with unit suffixes. Everything reads and prints with the invariant culture.
/// </summary>
public static class StringHelper
{
    // one host's unit suffixes
    private sealed class State
    {
        public string[] GameSymbols = ["K", "M", "B", "T"];
        public char GameSymbolA = 'a';
        public char GameSymbolB = 'a';
        public string[] CustomGameSymbols = [];
        public string[] SizeSymbols = ["k", "M", "G", "T", "P", "E", "Z", "Y"];
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Suffixes of the powers of a thousand 1 to 4.</summary>
    public static string[] gameSymbols { get => S.GameSymbols; set => S.GameSymbols = value; }

    /// <summary>First letter of the two-letter suffixes ('a' or 'A').</summary>
    public static char gameSymbolA { get => S.GameSymbolA; set => S.GameSymbolA = value; }

    /// <summary>Second letter of the two-letter suffixes ('a' or 'A').</summary>
    public static char gameSymbolB { get => S.GameSymbolB; set => S.GameSymbolB = value; }

    /// <summary>When not empty, replaces <see cref="gameSymbols"/> as the single suffixes.</summary>
    public static string[] customGameSymbols { get => S.CustomGameSymbols; set => S.CustomGameSymbols = value; }

    /// <summary>File-size style suffixes, used only when asked for.</summary>
    public static string[] sizeSymbols { get => S.SizeSymbols; set => S.SizeSymbols = value; }

    private const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;

    public static void SetGameSymbolStyle(bool firstLowerCase, bool lastLowerCase)
    {
        State s = S;
        s.GameSymbolA = firstLowerCase ? 'a' : 'A';
        s.GameSymbolB = lastLowerCase ? 'a' : 'A';
    }

    // ---- single values ----

    /// <summary>The trimmed text as a 32-bit integer (optional sign and digits); 0 when empty, null or not an integer.</summary>
    public static int ParseInt(string? value) =>
        int.TryParse(value.AsSpan().Trim(), IntegerStyle, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>The trimmed text as a 64-bit integer; 0 when it is not one.</summary>
    public static long ParseLong(string? value) =>
        long.TryParse(value.AsSpan().Trim(), IntegerStyle, CultureInfo.InvariantCulture, out long v) ? v : 0L;

    /// <summary>
    /// The trimmed text as a float (sign, digits, "." decimal point, optional exponent); 0 when it does not parse
    /// or is not a finite number (a config value of NaN or infinity is always a mistake).
    /// </summary>
    public static float ParseFloat(string? value)
    {
        if (!float.TryParse(value.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            return 0f;
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>True only for the trimmed text "true" in any letter case.</summary>
    public static bool ParseBool(string? value) =>
        value != null && value.AsSpan().Trim().Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The whole text is an optional minus followed by ASCII digits only.</summary>
    public static bool IsInteger(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return false;
        int start = value[0] == '-' ? 1 : 0;
        if (start == value.Length)
            return false;
        for (int i = start; i < value.Length; i++)
        {
            if (value[i] is < '0' or > '9')
                return false;
        }
        return true;
    }

    /// <summary>
    /// Big-integer text: decimal ("42", blanks around it allowed) or mantissa and exponent ("15E3" is 15000); other
    /// text gives 0. A negative exponent, a null text or a value beyond the big integer's range raises an error.
    /// See <see cref="ParseBigIntegerDigits"/> for the reading.
    /// </summary>
    public static BigInteger ParseBigInteger(string value) => BigInteger.Parse(ParseBigIntegerDigits(value), 10);

    /// <summary>
    /// Reads big-integer text to the plain signed decimal digits of its value, without leading zeros
    /// ("15E3" gives "15000"). Text with an "E" is a mantissa and an exponent: the mantissa is the
    /// <see cref="ParseInt"/> of the text before the first "E" (0 gives "0", so "1.5E3" is 0), the exponent the
    /// <see cref="ParseInt"/> of the text after the last "E"; a negative exponent raises
    /// <see cref="ArgumentOutOfRangeException"/>. Other text is trimmed and read when it is an integer by
    /// <see cref="IsInteger"/>, else it is "0". A null text raises <see cref="ArgumentNullException"/>.
    /// A value of more than <see cref="MaxBigIntegerDigits"/> digits cannot be held by the game's big integer and
    /// raises <see cref="ArithmeticException"/> "Multiplication overflow." (as the big integer's own
    /// multiplication would) instead of building a huge text.
    /// </summary>
    public static string ParseBigIntegerDigits(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int e = value.IndexOf('E');
        if (e >= 0)
        {
            int mantissa = ParseInt(value[..e]);
            if (mantissa == 0)
                return "0";
            int exponent = ParseInt(value[(value.LastIndexOf('E') + 1)..]);
            if (exponent < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "BigInteger " + value);
            string m = mantissa.ToString(CultureInfo.InvariantCulture);
            int digits = m.Length - (mantissa < 0 ? 1 : 0);
            if ((long)digits + exponent > MaxBigIntegerDigits)
                throw new ArithmeticException("Multiplication overflow.");
            return exponent == 0 ? m : m + new string('0', exponent);
        }

        string t = value.Trim();
        if (!IsInteger(t))
            return "0";
        bool negative = t[0] == '-';
        ReadOnlySpan<char> body = t.AsSpan(negative ? 1 : 0).TrimStart('0');
        if (body.IsEmpty)
            return "0";
        if (body.Length > MaxBigIntegerDigits)
            throw new ArithmeticException("Multiplication overflow.");
        return negative ? "-" + body.ToString() : body.ToString();
    }

    /// <summary>
    /// Decimal digits of the widest value the game's big integer holds (2 to the power 2239 has 675 digits);
    /// longer text is refused before it is built.
    /// </summary>
    public const int MaxBigIntegerDigits = 675;

    // ---- lists ----

    /// <summary>The text split at every separator, empty parts kept and nothing trimmed; null or empty text gives none.</summary>
    public static string[] ParseStringArray(string? value, char separator = ',') =>
        string.IsNullOrEmpty(value) ? [] : value.Split(separator);

    public static int[] ParseIntArray(string? value) => Array.ConvertAll(ParseStringArray(value), ParseInt);

    public static long[] ParseLongArray(string? value) => Array.ConvertAll(ParseStringArray(value), ParseLong);

    public static float[] ParseFloatArray(string? value) => Array.ConvertAll(ParseStringArray(value), ParseFloat);

    public static bool[] ParseBoolArray(string? value) => Array.ConvertAll(ParseStringArray(value), ParseBool);

    /// <summary>The comma-separated parts of the text read with <see cref="ParseBigInteger"/> (an empty part gives 0).</summary>
    public static BigInteger[] ParseBigIntegerArray(string? value) =>
        Array.ConvertAll(ParseStringArray(value), ParseBigInteger);

    public static Vector2 ParseVector2(string? value)
    {
        float[] f = ParseFloatArray(value);
        return new Vector2(f.Length > 0 ? f[0] : 0f, f.Length > 1 ? f[1] : 0f);
    }

    public static Vector3 ParseVector3(string? value)
    {
        float[] f = ParseFloatArray(value);
        return new Vector3(f.Length > 0 ? f[0] : 0f, f.Length > 1 ? f[1] : 0f, f.Length > 2 ? f[2] : 0f);
    }

    // ---- colours ----

    private static readonly Dictionary<string, Color> ColorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(255, 0, 0),
        ["cyan"] = new Color(0, 255, 255),
        ["aqua"] = new Color(0, 255, 255),
        ["blue"] = new Color(0, 0, 255),
        ["darkblue"] = new Color(0, 0, 160),
        ["lightblue"] = new Color(173, 216, 230),
        ["purple"] = new Color(128, 0, 128),
        ["yellow"] = new Color(255, 255, 0),
        ["lime"] = new Color(0, 255, 0),
        ["fuchsia"] = new Color(255, 0, 255),
        ["magenta"] = new Color(255, 0, 255),
        ["white"] = new Color(255, 255, 255),
        ["silver"] = new Color(192, 192, 192),
        ["grey"] = new Color(128, 128, 128),
        ["gray"] = new Color(128, 128, 128),
        ["black"] = new Color(0, 0, 0),
        ["orange"] = new Color(255, 165, 0),
        ["brown"] = new Color(165, 42, 42),
        ["maroon"] = new Color(128, 0, 0),
        ["green"] = new Color(0, 128, 0),
        ["olive"] = new Color(128, 128, 0),
        ["navy"] = new Color(0, 0, 128),
        ["teal"] = new Color(0, 128, 128),
    };

    /// <summary>
    /// An HTML colour: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name (any letter case); white when the
    /// text is none of these.
    /// </summary>
    public static Color ParseColor(string? value)
    {
        if (value == null)
            return Color.White;
        string t = value.Trim();
        if (ColorNames.TryGetValue(t, out Color named))
            return named;
        if (t.Length < 2 || t[0] != '#')
            return Color.White;
        ReadOnlySpan<char> hex = t.AsSpan(1);
        foreach (char c in hex)
        {
            if (!char.IsAsciiHexDigit(c))
                return Color.White;
        }
        switch (hex.Length)
        {
            case 3:
            case 4:
                return new Color(Short(hex, 0), Short(hex, 1), Short(hex, 2), hex.Length == 4 ? Short(hex, 3) : (byte)255);
            case 6:
            case 8:
                return new Color(Long(hex, 0), Long(hex, 2), Long(hex, 4), hex.Length == 8 ? Long(hex, 6) : (byte)255);
            default:
                return Color.White;
        }
    }

    private static byte Short(ReadOnlySpan<char> hex, int i) => (byte)(HexValue(hex[i]) * 17);

    private static byte Long(ReadOnlySpan<char> hex, int i) => (byte)(HexValue(hex[i]) * 16 + HexValue(hex[i + 1]));

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    // ---- short amounts ----

    /// <summary>
    /// The short text of a decimal integer text: the leading group of up to three digits, up to
    /// <paramref name="decimals"/> more digits (cut, never rounded, trailing zeros dropped, only after a 1- or
    /// 2-digit head) and the suffix of the remaining power of a thousand: "K", "M", "B", "T", then "aa" to "zz"
    /// (repeating), or file-size symbols when <paramref name="fileSizeSymbol"/> is set. The decimals follow the
    /// current language's separator (1.5K, 1,5K). Text of up to three digits
    /// comes back unchanged. Text that is not an integer is logged and returned as it is.
    /// </summary>
    public static string NumberSymbolize(string numberString, int decimals = 0, bool fileSizeSymbol = false)
    {
        if (string.IsNullOrEmpty(numberString))
            return numberString ?? string.Empty;
        if (!IsInteger(numberString))
        {
            GameDebug.LogError("NumberSymbolize: '" + numberString + "' is not an integer");
            return numberString;
        }

        bool negative = numberString[0] == '-';
        ReadOnlySpan<char> digits = numberString.AsSpan(negative ? 1 : 0).TrimStart('0');
        if (digits.IsEmpty)
            return "0";
        if (digits.Length <= 3)
            return negative ? "-" + digits.ToString() : digits.ToString();

        int n = digits.Length;
        int headLength = n % 3 == 0 ? 3 : n % 3;
        int power = (n - headLength) / 3;

        var sb = new StringBuilder(12);
        if (negative)
            sb.Append('-');
        sb.Append(digits[..headLength]);
        if (decimals >= 1 && headLength < 3)
        {
            ReadOnlySpan<char> fraction = digits.Slice(headLength, Math.Min(decimals, 3 - headLength)).TrimEnd('0');
            if (!fraction.IsEmpty)
                sb.Append(GlobalLocalisation.DecimalSeparator).Append(fraction);
        }
        sb.Append(fileSizeSymbol ? SizeSymbol(power) : GameSymbol(power));
        return sb.ToString();
    }

    /// <summary>Suffix of a power of a thousand: none for 0, the single symbols, then two letters from "aa" to "zz".</summary>
    public static string GameSymbol(int power)
    {
        if (power <= 0)
            return string.Empty;
        State s = S;
        string[] singles = s.CustomGameSymbols.Length > 0 ? s.CustomGameSymbols : s.GameSymbols;
        if (power <= singles.Length)
            return singles[power - 1];
        int k = (power - singles.Length - 1) % (26 * 26);
        return string.Create(2, (k, s.GameSymbolA, s.GameSymbolB), static (span, t) =>
        {
            span[0] = (char)(t.GameSymbolA + t.k / 26);
            span[1] = (char)(t.GameSymbolB + t.k % 26);
        });
    }

    /// <summary>Writes <see cref="GameSymbol"/> into <paramref name="into"/> without making a string; the number of characters written.</summary>
    public static int GameSymbolInto(int power, Span<char> into)
    {
        if (power <= 0)
            return 0;
        State s = S;
        string[] singles = s.CustomGameSymbols.Length > 0 ? s.CustomGameSymbols : s.GameSymbols;
        if (power <= singles.Length)
        {
            singles[power - 1].CopyTo(into);
            return singles[power - 1].Length;
        }
        int k = (power - singles.Length - 1) % (26 * 26);
        into[0] = (char)(s.GameSymbolA + k / 26);
        into[1] = (char)(s.GameSymbolB + k % 26);
        return 2;
    }

    /// <summary>File-size suffix of a power of a thousand; past the last symbol, "Y" is repeated in front.</summary>
    public static string SizeSymbol(int power)
    {
        string[] symbols = sizeSymbols;
        if (power <= 0 || symbols.Length == 0)
            return string.Empty;
        int count = symbols.Length;
        string last = symbols[^1];
        int repeats = (power - 1) / count;
        string symbol = symbols[(power - 1) % count];
        return repeats == 0 ? symbol : string.Concat(Enumerable.Repeat(last, repeats)) + symbol;
    }
}
