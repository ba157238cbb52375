using Veltaro.Engine.UI;

namespace Veltaro;

/// <summary>
/// Labels of values that change once a second at rest (a countdown, the money, a cycle's amount), shown without a
/// new string: the characters are written on the stack and handed to <see cref="Text.SetText(ReadOnlySpan{char})"/>.
/// </summary>
public static class TextValues
{
    /// <summary>The clock text of <see cref="TimeHelper.ConvertToTimeString"/>.</summary>
    public static void SetTime(this Text label, double seconds, bool forceShowHours = false)
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> text = stackalloc char[TimeHelper.TimeTextLength];
        label.SetText(text[..TimeHelper.FormatTime(text, seconds, forceShowHours)]);
    }

    /// <summary>The short amount of <see cref="NumExtensions.Symbolize(BigInteger, int)"/>, after <paramref name="sign"/> when given ('+', '-').</summary>
    public static void SetSymbolized(this Text label, BigInteger value, int decimals, char sign = '\0')
    {
        ArgumentNullException.ThrowIfNull(label);
        Span<char> text = stackalloc char[NumExtensions.SymbolizedLength + 1];
        int at = 0;
        if (sign != '\0')
            text[at++] = sign;
        at += value.SymbolizeInto(decimals, text[at..]);
        label.SetText(text[..at]);
    }
}
