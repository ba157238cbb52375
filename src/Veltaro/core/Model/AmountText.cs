namespace Veltaro;

/// <summary>
/// Strict reading of the amounts in the economy's configuration data (prices, costs, recipe amounts). The
/// framework's big-integer reader turns text it does not understand into 0 without a word; an amount of 0 from a
/// typo would make something free, so these readers refuse such text with a reason.
/// </summary>
public static class AmountText
{
    /// <summary>
    /// Reads a non-negative amount: decimal digits ("1500", blanks around allowed) or an integer mantissa, "E" and
    /// a non-negative integer exponent ("15E3" is 15000). False with the reason for anything else (fractions,
    /// signs on the exponent, letters, a negative amount, a value too wide for the big integer).
    /// </summary>
    public static bool TryRead(string? text, out BigInteger value, out string? error)
    {
        value = default;
        string t = text?.Trim() ?? string.Empty;
        if (t.Length == 0)
        {
            error = "no amount";
            return false;
        }
        int e = t.IndexOf('E');
        if (e >= 0)
        {
            string mantissa = t[..e].Trim();
            string exponent = t[(e + 1)..].Trim();
            if (!StringHelper.IsInteger(mantissa) || !IsDigits(exponent))
            {
                error = "\"" + t + "\" is not an integer mantissa and exponent";
                return false;
            }
        }
        else if (!StringHelper.IsInteger(t))
        {
            error = "\"" + t + "\" is not an amount";
            return false;
        }
        try
        {
            value = StringHelper.ParseBigInteger(t);
        }
        catch (ArithmeticException)
        {
            error = "\"" + t + "\" is too large";
            return false;
        }
        if (value.IsNegative)
        {
            value = default;
            error = "\"" + t + "\" is negative";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Reads a sample id: a positive int32 in decimal digits.</summary>
    public static bool TryReadId(string? text, out int id)
    {
        string t = text?.Trim() ?? string.Empty;
        id = 0;
        return IsDigits(t) && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out id) && id > 0;
    }

    /// <summary>Reads a non-negative int32 in decimal digits (a star grade, a level).</summary>
    public static bool TryReadCount(string? text, out int count)
    {
        string t = text?.Trim() ?? string.Empty;
        count = 0;
        return IsDigits(t) && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out count);
    }

    private static bool IsDigits(string t)
    {
        if (t.Length == 0)
            return false;
        foreach (char c in t)
        {
            if (c is < '0' or > '9')
                return false;
        }
        return true;
    }

    /// <summary>
    /// The parts of a "|"-separated list, each read by <paramref name="parse"/>; blank parts (a trailing
    /// separator, line breaks between entries) are skipped, an empty text is an empty list.
    /// </summary>
    public static T[] ReadList<T>(string? text, Func<string, T> parse)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        var list = new List<T>();
        foreach (string part in text.Split('|'))
        {
            if (!string.IsNullOrWhiteSpace(part))
                list.Add(parse(part));
        }
        return list.ToArray();
    }
}
