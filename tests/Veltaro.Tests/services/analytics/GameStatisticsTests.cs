/*
 * Checks the frame-rate label as a plain function of the frame time, then feeds the counter a tick
 * source of its own so that frame durations are exact. Each Sample call measures the ticks since
 * the previous one, so the test moves the ticks before each call.
 */
using System.Diagnostics;
using Veltaro.Analytics;
using Veltaro.Engine;

namespace Veltaro.Tests.services.analytics;

/// <summary>The frame-rate counter: its label, and an average that starts from the first frame.</summary>
public sealed class GameStatisticsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rate is 1000 divided by the duration, and a duration below 1 ms prints without a leading
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(16.666667f, "60 FPS (16.67 ms)")]
    [InlineData(0.5f, "2000 FPS (.5 ms)")]
    [InlineData(40f, "25 FPS (40 ms)")]
    [InlineData(8f, "125 FPS (8 ms)")]
    [InlineData(1000f / 62.5f, "62 FPS (16 ms)")] // a half rounds to even
    public void TheLabel_ShowsTheRoundedRate_AndTheDurationWithAtMostTwoDecimals(float ms, string label) =>
        Assert.Equal(label, GameStatistics.Describe(ms));

    [Fact]
    public void TheAverage_StartsFromTheFirstFrame_AndThenSmoothsByATenth()
    {
        long ticks = 0;
        GameStatistics stats = GameStatistics.Build();
        stats.ticks = () => ticks;
        stats.m_LastFrameTicks = 0;
        long ms = stats.m_FrequencyMS;
        ticks += 20 * ms;
        stats.Sample();
        Assert.Equal(20f, stats.m_FrameDurationMS, 3);
        Assert.Equal("50 FPS (20 ms)", stats.label!.text);
        ticks += 10 * ms;
        stats.Sample();
        // A tenth of the way from the average of 20 towards the new 10 ms frame: 20 + (10 - 20) x
        // 0.1 = 19.
        Assert.Equal(19f, stats.m_FrameDurationMS, 3);
        Assert.Equal(Stopwatch.Frequency / 1000, ms);
    }
}
