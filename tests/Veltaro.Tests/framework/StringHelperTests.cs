/*
 * Pins down the text conversions of StringHelper: single values, big integers, separated lists,
 * vectors, colours, shortened numbers and text cut around a marker. Many tests are tables whose
 * rows pair an input with its exact result, so a changed rule shows up as a failing row. The
 * readers of plain numbers, flags and colours answer unreadable text with a default (zero, false,
 * white), while the big integer readers also throw for null, a negative exponent or an oversized
 * value. Two tests change shared settings, the current culture and the symbol style, and restore
 * them in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public class StringHelperTests
{
    /// <summary>
    /// Outer blanks and a leading sign are accepted, but no group blanks, decimals or non-ASCII
    /// digits. 2147483648 is one above int.MaxValue and must give 0 instead of wrapping to a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("4a", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1 000", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("\u0661\u0662", 0)]
    public void ParseInt_reads_plain_integers_only(string? text, int expected) =>
        Assert.Equal(expected, StringHelper.ParseInt(text));

    /// <summary>
    /// The first two rows sit on either side of the upper limit: long.MaxValue is read, and one
    /// more gives 0.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData(" -1 ", -1L)]
    [InlineData("x", 0L)]
    public void ParseLong_reads_64_bit_integers(string text, long expected) =>
        Assert.Equal(expected, StringHelper.ParseLong(text));

    /// <summary>
    /// "1,5" must not pass as 15, so the comma may not count as a group separator either. "1e40" is
    /// beyond the float range and .NET parses it to infinity without failing, so a successful parse
    /// is not enough: the result must also be finite.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("-2e3", -2000f)]
    [InlineData(" .5 ", 0.5f)]
    [InlineData("1,5", 0f)]
    [InlineData("abc", 0f)]
    [InlineData(null, 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("1e40", 0f)]
    public void ParseFloat_uses_the_point_whatever_the_players_locale(string? text, float expected)
    {
        CultureInfo old = CultureInfo.CurrentCulture;
        // German text uses the comma for decimals and the point for groups, so a parse that
        // followed the current culture could read "1.5" as 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, StringHelper.ParseFloat(text));
        }
        finally
        {
            // Restored even when the assertion fails, or later code in this context would go on
            // formatting and parsing in German.
            CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// Case and outer blanks are ignored, but "1" and "yes" do not count as true.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("True", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ParseBool_accepts_only_true(string? text, bool expected) =>
        Assert.Equal(expected, StringHelper.ParseBool(text));

    /// <summary>
    /// Stricter than ParseInt, which takes a plus sign and outer blanks. The "12\n" row guards
    /// against a regex ending in $, which would also match before a final line break.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-12", true)]
    [InlineData("007", true)]
    [InlineData("-", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("+1", false)]
    [InlineData("1 ", false)]
    [InlineData("12\n", false)]
    [InlineData("\u0661", false)]
    public void IsInteger_wants_an_optional_minus_and_ascii_digits(string? text, bool expected) =>
        Assert.Equal(expected, StringHelper.IsInteger(text));

    /// <summary>
    /// An upper-case E splits mantissa and exponent: "15E3" is 15 followed by three zeros. A
    /// mantissa that is no integer gives 0, and an unreadable exponent counts as 0, so "7Ex" is 7.
    /// With two exponents the last one applies: "3E2E4" is 3 with four zeros. A zero mantissa wins
    /// over a negative exponent, so "0E-1" does not throw.
    /// </summary>
    [Theory]
    [InlineData("15E3", "15000")]
    [InlineData("2E0", "2")]
    [InlineData("-3E2", "-300")]
    [InlineData("1.5E3", "0")]
    [InlineData("0E5", "0")]
    [InlineData("0E-1", "0")]
    [InlineData("E5", "0")]
    [InlineData("3E2E4", "30000")]
    [InlineData("7Ex", "7")]
    [InlineData(" 42 ", "42")]
    [InlineData("4a", "0")]
    [InlineData("1e3", "0")]
    [InlineData("-12", "-12")]
    [InlineData("007", "7")]
    [InlineData("-0", "0")]
    [InlineData("", "0")]
    public void Big_integer_text_reads_to_its_decimal_digits(string text, string expected) =>
        Assert.Equal(expected, StringHelper.ParseBigIntegerDigits(text));

    [Fact]
    public void Big_integer_text_errors()
    {
        var negative = Assert.Throws<ArgumentOutOfRangeException>(() => StringHelper.ParseBigIntegerDigits("3E-1"));
        // The message must quote the text that could not be read.
        Assert.Contains("BigInteger 3E-1", negative.Message);
        Assert.Throws<ArgumentNullException>(() => StringHelper.ParseBigIntegerDigits(null!));

        // The widest value has 675 digits; anything longer is refused before a huge text is built.
        Assert.Equal(675, StringHelper.ParseBigIntegerDigits("1E674").Length);
        Assert.Throws<ArithmeticException>(() => StringHelper.ParseBigIntegerDigits("1E675"));
        // One mantissa digit plus this exponent exceeds int.MaxValue, so a digit count summed in
        // 32 bits would wrap and slip under the limit.
        Assert.Throws<ArithmeticException>(() => StringHelper.ParseBigIntegerDigits("9E2147483647"));
        // Plain digits without an exponent are held to the same limit.
        Assert.Throws<ArithmeticException>(() => StringHelper.ParseBigIntegerDigits(new string('9', 676)));
    }

    [Fact]
    public void Big_integers_read_decimal_and_mantissa_exponent_text()
    {
        Assert.Equal(new BigInteger(15000), StringHelper.ParseBigInteger("15E3"));
        Assert.Equal(new BigInteger(42), StringHelper.ParseBigInteger(" 42 "));
        Assert.Equal(new BigInteger(0), StringHelper.ParseBigInteger("-0"));
        Assert.Equal(new BigInteger(0), StringHelper.ParseBigInteger("4a"));
        Assert.Equal(new BigInteger("-123456789012345678901234567890", 10), StringHelper.ParseBigInteger("-123456789012345678901234567890"));
        Assert.Equal("1" + new string('0', 674), StringHelper.ParseBigInteger("1E674").ToString());

        Assert.Throws<ArgumentOutOfRangeException>(() => StringHelper.ParseBigInteger("3E-1"));
        // 2E674 has 675 digits, just like 1E674 above, but its value is too large. The digit count
        // alone therefore does not decide whether a number fits.
        Assert.Throws<ArithmeticException>(() => StringHelper.ParseBigInteger("2E674"));
        Assert.Throws<ArgumentNullException>(() => StringHelper.ParseBigInteger(null!));
    }

    /// <summary>
    /// Blanks around a part are kept, and a lone separator gives two empty parts. Empty text gives
    /// no parts at all, unlike string.Split, which would return one empty string.
    /// </summary>
    [Theory]
    [InlineData("a,,b", ',', new[] { "a", "", "b" })]
    [InlineData(" a , b", ',', new[] { " a ", " b" })]
    [InlineData("x|y", '|', new[] { "x", "y" })]
    [InlineData(",", ',', new[] { "", "" })]
    [InlineData("", ',', new string[0])]
    [InlineData(null, ',', new string[0])]
    public void ParseStringArray_keeps_empty_parts_and_blanks(string? text, char separator, string[] expected) =>
        Assert.Equal(expected, StringHelper.ParseStringArray(text, separator));

    [Fact]
    public void Number_lists_read_each_part_with_the_single_value_reader()
    {
        // The empty middle part keeps its place as 0, so the later numbers do not shift.
        Assert.Equal([1, 0, 3], StringHelper.ParseIntArray("1,,3"));
        Assert.Empty(StringHelper.ParseIntArray(""));
        Assert.Equal([5L, 0L], StringHelper.ParseLongArray("5,x"));
        // A trailing separator still opens a last, empty part.
        Assert.Equal([0.5f, 0f], StringHelper.ParseFloatArray("0.5,"));
        Assert.Equal([true, false], StringHelper.ParseBoolArray("TRUE,1"));
        Assert.Equal([new BigInteger(15000), new BigInteger(0), new BigInteger(-2)], StringHelper.ParseBigIntegerArray("15E3,,-2"));
        // A missing component reads as 0, and in the next check a fourth part is ignored.
        Assert.Equal(new Vector2(1.5f, 0f), StringHelper.ParseVector2("1.5"));
        Assert.Equal(new Vector3(1f, 2f, 3f), StringHelper.ParseVector3("1,2,3,4"));
        Assert.Equal(Vector3.Zero, StringHelper.ParseVector3(null));
    }

    /// <summary>
    /// The short forms double each digit: "#f80" becomes ff, 88, 00, which is 255, 136, 0. A fourth
    /// digit or pair is the alpha. Names match in any case, but hex digits need the leading #. The
    /// rows live in a property because a Color cannot be an attribute argument.
    /// </summary>
    public static TheoryData<string?, Color> Colours => new()
    {
        { "#FF8000", new Color(255, 128, 0) },
        { "#ff800080", new Color(255, 128, 0, 128) },
        { "#f80", new Color(255, 136, 0) },
        { "#f808", new Color(255, 136, 0, 136) },
        { " red ", new Color(255, 0, 0) },
        { "NAVY", new Color(0, 0, 128) },
        { "#GG0000", Color.White },
        { "#12345", Color.White },
        { "FF0000", Color.White },
        { "#", Color.White },
        { "", Color.White },
        { null, Color.White },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ParseColor_reads_html_colours_or_gives_white(string? text, Color expected) =>
        Assert.Equal(expected, StringHelper.ParseColor(text));

    /// <summary>
    /// Digits are cut, never rounded, so 1999 gives 1.9K. Shortened numbers show at most three
    /// digits whatever decimals asks for: 123456 with 2 decimals is 123K. Trailing zeros go too, so
    /// 1205 gives 1.2K instead of 1.20K.
    /// </summary>
    [Theory]
    [InlineData("999", 2, "999")]
    [InlineData("1000", 1, "1K")]
    [InlineData("1500", 1, "1.5K")]
    [InlineData("1999", 1, "1.9K")]
    [InlineData("12345", 1, "12.3K")]
    [InlineData("123456", 2, "123K")]
    [InlineData("1205", 2, "1.2K")]
    [InlineData("1234", 3, "1.23K")]
    [InlineData("1500", 0, "1K")]
    [InlineData("-1500", 1, "-1.5K")]
    [InlineData("-999", 1, "-999")]
    [InlineData("0", 1, "0")]
    [InlineData("00012345", 1, "12.3K")]
    [InlineData("1234567", 2, "1.23M")]
    [InlineData("1000000000000", 1, "1T")]
    [InlineData("1000000000000000", 1, "1aa")]
    [InlineData("1000000000000000000", 1, "1ab")]
    public void NumberSymbolize_cuts_digits_and_adds_the_suffix(string number, int decimals, string expected) =>
        Assert.Equal(expected, StringHelper.NumberSymbolize(number, decimals, false));

    /// <summary>
    /// Suffixes advance every three powers of ten, starting with aa at 15. Power 93 is (93 - 15) /
    /// 3 = 26 steps on, which is ba; power 2040 is step 675, the last of 676 pairs, so 2043 starts
    /// again at aa. Power 91 leaves one extra digit in front of step 25, hence 10az.
    /// </summary>
    [Theory]
    [InlineData(93, "1ba")]
    [InlineData(2040, "1zz")]
    [InlineData(2043, "1aa")]
    [InlineData(91, "10az")]
    public void NumberSymbolize_two_letter_suffixes_run_aa_to_zz_and_repeat(int tenPower, string expected) =>
        Assert.Equal(expected, StringHelper.NumberSymbolize("1" + new string('0', tenPower), 2, false));

    /// <summary>
    /// Steps are thousands, not 1024. Past Y the symbols are combined, so 10^27 becomes Yk.
    /// </summary>
    [Theory]
    [InlineData("1500", 1, "1.5k")]
    [InlineData("1000000000000000000000000", 0, "1Y")]
    [InlineData("1000000000000000000000000000", 0, "1Yk")]
    public void NumberSymbolize_file_size_symbols(string number, int decimals, string expected) =>
        Assert.Equal(expected, StringHelper.NumberSymbolize(number, decimals, true));

    [Fact]
    public void NumberSymbolize_suffix_style_and_bad_text()
    {
        try
        {
            StringHelper.SetGameSymbolStyle(false, true);
            Assert.Equal("1Aa", StringHelper.NumberSymbolize("1000000000000000", 0, false));
        }
        finally
        {
            // The style is static, and the other tables expect the lower-case "aa" form.
            StringHelper.SetGameSymbolStyle(true, true);
        }

        using var log = new LogCapture();
        Assert.Equal("12ab", StringHelper.NumberSymbolize("12ab", 1, false));
        Assert.Equal("", StringHelper.NumberSymbolize("", 1, false));
        // Both calls return their input unchanged, yet together they log a single error.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// A missing marker gives empty text, not the whole input. The result of the first row is the
    /// input of the third: AfterFirst followed by BeforeFirst takes "text" out of a marked entry.
    /// </summary>
    [Theory]
    [InlineData("AfterFirst", "key#!text!#rest!#", "#!", "text!#rest!#")]
    [InlineData("AfterFirst", "abc", "#!", "")]
    [InlineData("BeforeFirst", "text!#rest!#", "!#", "text")]
    [InlineData("BeforeFirst", "abc", "!#", "")]
    [InlineData("AfterLast", "a.b.c", ".", "c")]
    [InlineData("AfterLast", "abc", ".", "")]
    [InlineData("AfterFirst", null, ".", "")]
    public void Text_cuts_around_a_marker(string method, string? text, string marker, string expected)
    {
        // These are extension methods, so the null row reaches them without a null reference
        // error. Any unlisted name runs AfterLast, so a further method needs its own arm.
        string result = method switch
        {
            "AfterFirst" => text.AfterFirst(marker),
            "BeforeFirst" => text.BeforeFirst(marker),
            _ => text.AfterLast(marker),
        };
        Assert.Equal(expected, result);
    }
}
