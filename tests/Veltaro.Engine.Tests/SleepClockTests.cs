using System.Globalization;

namespace Veltaro.Engine.Tests;

/// <summary>The session's elapsed time that goes on while the machine sleeps.</summary>
public sealed class SleepClockTests
{
    /// <summary>A boot-time clock the test moves: the time since boot, sleep included, or null when it stops answering.</summary>
    private sealed class BootTime
    {
        public TimeSpan? Now = TimeSpan.FromSeconds(100);
        public TimeSpan? Read() => Now;
    }

    [Fact]
    public void Eight_hours_of_sleep_with_the_game_open_count_as_eight_hours()
    {
        var boot = new BootTime();
        var clock = new SleepClock(boot.Read);
        Assert.True(clock.CountsSleep);
        boot.Now += TimeSpan.FromSeconds(30);  // play
        Assert.Equal(TimeSpan.FromSeconds(30), clock.Elapsed);
        boot.Now += TimeSpan.FromHours(8);     // the lid closed overnight: the boot-time clock went on
        Assert.Equal(TimeSpan.FromSeconds(30) + TimeSpan.FromHours(8), clock.Elapsed);
    }

    [Fact]
    public void It_never_goes_back_and_goes_on_from_its_last_reading_when_the_boot_clock_stops_answering()
    {
        var boot = new BootTime();
        var clock = new SleepClock(boot.Read);
        boot.Now += TimeSpan.FromMinutes(5);
        Assert.Equal(TimeSpan.FromMinutes(5), clock.Elapsed);
        boot.Now -= TimeSpan.FromMinutes(2);   // a reading below the last one gives the last one
        Assert.Equal(TimeSpan.FromMinutes(5), clock.Elapsed);
        boot.Now = null;                        // no answer: the stopwatch goes on from five minutes
        Assert.True(clock.Elapsed >= TimeSpan.FromMinutes(5));
        Assert.False(clock.CountsSleep);
        boot.Now = TimeSpan.FromSeconds(1);     // an answer again changes nothing: the stopwatch stays
        Assert.True(clock.Elapsed >= TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void On_linux_it_reads_the_clock_that_counts_suspend_the_one_behind_proc_uptime()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // /proc/uptime gives the seconds since boot with the time suspended (the boot-time clock), to 0.01 s
        TimeSpan? before = SleepClock.ReadBootTime();
        string uptime = File.ReadAllText("/proc/uptime").Split(' ')[0];
        TimeSpan? after = SleepClock.ReadBootTime();
        double kernel = double.Parse(uptime, CultureInfo.InvariantCulture);
        Assert.NotNull(before);
        Assert.InRange(kernel, before!.Value.TotalSeconds - 0.02, after!.Value.TotalSeconds + 0.02);
        Assert.True(new SleepClock().CountsSleep);
    }
}
