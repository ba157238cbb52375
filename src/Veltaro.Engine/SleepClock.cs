using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// Time since the clock was made that goes on while the machine sleeps: on Linux the boot-time clock (which counts
/// suspend, unlike the monotonic clock a stopwatch reads), on Windows the tick count (which counts it too), elsewhere
/// a stopwatch. Like a stopwatch it never goes back and ignores the system clock being set; should the boot-time
/// clock stop answering, the stopwatch goes on from the last reading.
/// </summary>
public sealed partial class SleepClock
{
    private readonly object _gate = new();
    private readonly Func<TimeSpan?> _read;
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly TimeSpan? _start;
    private TimeSpan _last;        // the latest time given out
    private TimeSpan _base;        // the time at the last reading of the system clock ...
    private TimeSpan _watchAtBase; // ... and the stopwatch then, for going on without it
    private bool _lost;

    /// <param name="read">The system's time since boot counting sleep (null when there is none); tests give their own.</param>
    public SleepClock(Func<TimeSpan?>? read = null)
    {
        _read = read ?? ReadBootTime;
        _start = _read();
    }

    /// <summary>True while the time comes from a clock that counts sleep.</summary>
    public bool CountsSleep
    {
        get
        {
            lock (_gate)
                return _start != null && !_lost;
        }
    }

    /// <summary>The time since the clock was made; it never goes back.</summary>
    public TimeSpan Elapsed
    {
        get
        {
            lock (_gate)
            {
                TimeSpan now;
                if (_start is { } start && !_lost && _read() is { } read)
                {
                    now = read - start;
                    _base = now;
                    _watchAtBase = _watch.Elapsed;
                }
                else
                {
                    if (_start != null && !_lost)
                    {
                        _lost = true;
                        Log.Warning("The boot-time clock stopped answering; the session clock goes on without counting sleep");
                    }
                    now = _base + (_watch.Elapsed - _watchAtBase);
                }
                if (now > _last)
                    _last = now;
                return _last;
            }
        }
    }

    /// <summary>The system's time since boot counting sleep, or null where it has none the game knows.</summary>
    public static TimeSpan? ReadBootTime()
    {
        if (OperatingSystem.IsWindows())
            return TimeSpan.FromMilliseconds(Environment.TickCount64);
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
            return null; // the layout below is the 64-bit one
        try
        {
            if (ClockGetTime(ClockBootTime, out TimeSpec t) != 0)
                return null;
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Linux's CLOCK_BOOTTIME: the monotonic clock plus the time spent suspended.</summary>
    private const int ClockBootTime = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
