using System.Text;

namespace Veltaro;

/// <summary>Short forms of amounts for labels: 1500 shows as 1.5K (1,5K in a language that writes a decimal comma).</summary>
public static class NumExtensions
{
    public static string Symbolize(this int value, int decimals) =>
        StringHelper.NumberSymbolize(value.ToString(CultureInfo.InvariantCulture), decimals, false);

    public static string Symbolize(this long value, int decimals) =>
        StringHelper.NumberSymbolize(value.ToString(CultureInfo.InvariantCulture), decimals, false);

    /// <summary>
    /// The short text of an amount, as <see cref="StringHelper.NumberSymbolize"/> gives for its decimal text,
    /// worked out from the digit count and the first three digits only (all that the short text shows), so a
    /// wide amount costs one division instead of printing every digit.
    /// </summary>
    public static string Symbolize(this BigInteger value, int decimals)
    {
        Span<char> lead = stackalloc char[3];
        if (value.LeadingDecimalDigits(lead) <= 3)
            return value.ToString();
        Span<char> text = stackalloc char[SymbolizedLength];
        return new string(text[..SymbolizeInto(value, decimals, text)]);
    }

    /// <summary>Room enough for any short text of <see cref="SymbolizeInto"/>.</summary>
    public const int SymbolizedLength = 48;

    /// <summary>
    /// Writes the short text of <see cref="Symbolize(BigInteger, int)"/> into <paramref name="text"/> (at least
    /// <see cref="SymbolizedLength"/> long) without making a string; the number of characters written.
    /// </summary>
    public static int SymbolizeInto(this BigInteger value, int decimals, Span<char> text)
    {
        Span<char> lead = stackalloc char[3];
        int n = value.LeadingDecimalDigits(lead);
        int at = 0;
        if (n <= 3)
        {
            // the whole amount: no more than three digits
            if (value.IsNegative && !value.IsZero)
                text[at++] = '-';
            lead[..n].CopyTo(text[at..]);
            return at + n;
        }
        int headLength = n % 3 == 0 ? 3 : n % 3;
        int power = (n - headLength) / 3;
        if (value.IsNegative)
            text[at++] = '-';
        lead[..headLength].CopyTo(text[at..]);
        at += headLength;
        if (decimals >= 1 && headLength < 3)
        {
            ReadOnlySpan<char> fraction = lead.Slice(headLength, Math.Min(decimals, 3 - headLength)).TrimEnd('0');
            if (!fraction.IsEmpty)
            {
                text[at++] = GlobalLocalisation.DecimalSeparator;
                fraction.CopyTo(text[at..]);
                at += fraction.Length;
            }
        }
        return at + StringHelper.GameSymbolInto(power, text[at..]);
    }

    private static readonly (int MaxDigits, string Unit)[] Myriads =
    [
        (8, "万"), (12, "亿"), (16, "兆"), (20, "京"), (24, "垓"), (28, "杼"), (32, "穰"), (36, "沟"), (40, "涧"),
        (44, "正"), (48, "载"), (52, "极"), (56, "恒河沙"), (60, "阿僧只"), (64, "那由他"), (68, "不可思议"),
    ];

    /// <summary>The myriad-unit shortener: groups of four digits with Chinese units.</summary>
    public static string NumberSymbolize(string numberString, int decimals)
    {
        if (string.IsNullOrEmpty(numberString))
            return numberString;
        string sign = string.Empty;
        string digits = numberString;
        if (digits[0] == '-')
        {
            sign = "-";
            digits = digits[1..];
        }
        int l = digits.Length;
        if (l < 5)
            return sign + digits;
        int headLength = l % 4 == 0 ? 4 : l % 4;
        var head = new StringBuilder(digits, 0, headLength, 8);
        if (decimals > 0 && headLength <= 3)
        {
            int take = Math.Min(Math.Min(4 - headLength, decimals), l - headLength);
            string fraction = digits.Substring(headLength, take).TrimEnd('0');
            if (fraction.Length > 0)
                head.Append(GlobalLocalisation.DecimalSeparator).Append(fraction);
        }
        return sign + head + GetGamePowerSymbol(l);
    }

    /// <summary>The myriad unit for a number of <paramref name="length"/> digits.</summary>
    public static string GetGamePowerSymbol(int length)
    {
        if (length < 5)
            return string.Empty;
        foreach ((int max, string unit) in Myriads)
        {
            if (length <= max)
                return unit;
        }
        return "无量大数";
    }
}
