/*
 * Checks the duration texts, offset clock readings and date conversions of TimeHelper, and
 * SecondsText, which hands out the same string until the shown second changes.
 */
namespace Veltaro.Tests.framework;

public class TimeHelperTests
{
    /// <summary>
    /// Fractions are cut, and negative or NaN input shows as zero. Hours appear from 3600 seconds
    /// on or when forced, and may outgrow two digits. The 1e13 row has more hours than an int can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData(59.9, false, "00:59")]
    [InlineData(3599, false, "59:59")]
    [InlineData(3600, false, "01:00:00")]
    [InlineData(61, true, "00:01:01")]
    [InlineData(360000, false, "100:00:00")]
    [InlineData(86399.99, false, "23:59:59")]
    [InlineData(-5, false, "00:00")]
    [InlineData(0, true, "00:00:00")]
    [InlineData(0.5, false, "00:00")]
    [InlineData(double.NaN, false, "00:00")]
    [InlineData(1e13, false, "2777777777:46:40")]
    public void ConvertToTimeString(double seconds, bool forceShowHours, string expected) =>
        Assert.Equal(expected, TimeHelper.ConvertToTimeString(seconds, forceShowHours));

    [Fact]
    public void Clock_readings_add_the_offset()
    {
        try
        {
            TimeHelper.offsetTimeMillis = 7_200_500;
            long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            long millis = TimeHelper.timeMillis;
            long seconds = TimeHelper.timestamp;
            long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

            Assert.InRange(millis, before + 7_200_500, after + 7_200_500);
            // The offset's extra half second must not carry: a clock at 600 ms past the second
            // plus 500 ms would reach 7201 and break the upper bound.
            Assert.InRange(seconds, before / 1000 + 7200, after / 1000 + 7200);
        }
        finally
        {
            // The offset is static, so it would shift the clock for later tests.
            TimeHelper.offsetTimeMillis = 0;
        }
    }

    [Fact]
    public void Dates_from_seconds_and_milliseconds_agree_and_never_throw()
    {
        DateTime day = DateTime.UnixEpoch.AddDays(1).ToLocalTime();
        Assert.Equal(day, TimeHelper.GetDateTime(86400));
        // The argument type picks the unit: an int is read as seconds, a long as milliseconds.
        // Dropping the L changes the meaning.
        Assert.Equal(day, TimeHelper.GetDateTime(86_400_000L));
        Assert.Equal(day, TimeHelper.GetDateTimeFromSeconds(86400L));
        Assert.Equal(DateTimeKind.Local, TimeHelper.GetDateTime(0).Kind);

        // Out-of-range values are clamped to the DateTime limits. Comparing years leaves the exact
        // instant open.
        Assert.Equal(DateTime.MaxValue.Year, TimeHelper.GetDateTimeFromSeconds(long.MaxValue).Year);
        Assert.Equal(DateTime.MinValue.Year, TimeHelper.GetDateTimeFromMillis(long.MinValue).Year);
    }

    [Theory]
    [InlineData(3725.9, true, "01:02:05", "01:02:06")]
    [InlineData(65.2, false, "01:05", "01:06")]
    [InlineData(-3, true, "00:00:00", "00:00:01")]
    public void A_seconds_text_is_made_once_per_shown_second(double seconds, bool hours, string expected, string nextSecond)
    {
        var text = new SecondsText();
        string first = text.Of(seconds, hours);
        Assert.Equal(expected, first);
        // later in the same shown second: the same text, not a new one
        Assert.Same(first, text.Of(Math.Floor(seconds) + 0.95, hours));
        // the next second is made anew
        Assert.Equal(nextSecond, text.Of(Math.Floor(Math.Max(seconds, 0)) + 1, hours));
    }
}
