namespace Veltaro.Engine.Tests.Platform;

/// <summary>
/// When the running game hands the C heap's free pages back: its free bytes are read every 5 s of real time, and a
/// trim is due once they stand 1 MiB (1,048,576 bytes) or more above the least read since the last trim.
/// </summary>
public sealed class NativeHeapTrimRuleTests
{
    private const long MiB = 1 << 20;

    [Theory]
    [InlineData(100.0, 104.9, false)] // 4.9 s after the trim
    [InlineData(100.0, 105.0, true)] // 5 s after
    [InlineData(100.0, 130.0, true)]
    public void The_heap_is_looked_at_every_five_seconds_from_the_last_trim(double trimmedAt, double now, bool due)
    {
        var rule = new NativeHeapTrimRule();
        rule.Trimmed(trimmedAt, 8 * MiB);
        Assert.Equal(due, rule.CheckDue(now));
    }

    [Fact]
    public void A_look_that_finds_nothing_worth_trimming_waits_five_seconds_for_the_next()
    {
        var rule = new NativeHeapTrimRule();
        rule.Trimmed(0, 8 * MiB);
        Assert.False(rule.ShouldTrim(5, 8 * MiB));
        Assert.False(rule.CheckDue(9.9));
        Assert.True(rule.CheckDue(10));
    }

    /// <summary>
    /// Free bytes read at 5 s, 10 s and 15 s after a trim that left 8 MiB free, and whether each read makes a trim due:
    /// the rise is measured from the least of the trim's figure and the reads before.
    /// </summary>
    [Theory]
    [InlineData(8.5, 8.9, 9.0, false, false, true)] // 9 - 8 = 1 MiB at the third look
    [InlineData(9.5, 9.5, 9.5, true, true, true)] // each look finds 1.5 MiB more than the 8 left after the trim
    [InlineData(7.0, 6.0, 5.0, false, false, false)] // the free chunks are taken again: nothing freed
    [InlineData(4.0, 5.5, 5.5, false, true, true)] // 4 MiB taken again, then 1.5 of it freed: 5.5 - 4 = 1.5
    [InlineData(4.0, 4.9, 8.0, false, false, true)] // 4.9 - 4 = 0.9, then 8 - 4 = 4
    public void A_trim_is_due_once_a_mebibyte_more_is_free_than_the_least_seen_since_the_last(
        double at5, double at10, double at15, bool due5, bool due10, bool due15)
    {
        var rule = new NativeHeapTrimRule();
        rule.Trimmed(0, 8 * MiB);
        Assert.Equal(due5, rule.ShouldTrim(5, (long)(at5 * MiB)));
        Assert.Equal(due10, rule.ShouldTrim(10, (long)(at10 * MiB)));
        Assert.Equal(due15, rule.ShouldTrim(15, (long)(at15 * MiB)));
    }

    [Fact]
    public void After_a_trim_the_rise_is_measured_from_what_it_left_free()
    {
        var rule = new NativeHeapTrimRule();
        rule.Trimmed(0, 8 * MiB);
        Assert.False(rule.ShouldTrim(5, 3 * MiB));
        Assert.True(rule.ShouldTrim(10, 6 * MiB)); // 6 - 3 = 3 MiB
        rule.Trimmed(10, 6 * MiB); // the chunks stay free chunks: the figure does not fall with the trim
        Assert.False(rule.ShouldTrim(15, 6 * MiB));
        Assert.True(rule.ShouldTrim(20, 7 * MiB));
    }
}
