using System.Globalization;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The system UTC clock with a saved high-water mark (engine store key "TrustedClock.Max"): when the device
/// clock is set back, time stands at the highest value seen until the device clock catches up.
/// </summary>
public sealed class TrustedClock : ITrustedClock
{
    public const string HighWaterKey = "TrustedClock.Max";

    private readonly Func<DateTime> _system;
    private readonly object _gate = new();
    private long _maxTicks;

    public TrustedClock(Func<DateTime>? system = null)
    {
        _system = system ?? (() => DateTime.UtcNow);
        string saved = EnginePrefs.GetString(HighWaterKey, "0");
        _maxTicks = long.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out long t) && t > 0 && t <= DateTime.MaxValue.Ticks ? t : 0;
    }

    /// <summary>The clock the game uses; tests replace it.</summary>
    public static ITrustedClock Current { get; set; } = new TrustedClock();

    public DateTime UtcNow
    {
        get
        {
            long now = _system().ToUniversalTime().Ticks;
            lock (_gate)
            {
                if (now > _maxTicks)
                {
                    _maxTicks = now;
                    EnginePrefs.SetString(HighWaterKey, now.ToString(CultureInfo.InvariantCulture));
                }
                return new DateTime(_maxTicks, DateTimeKind.Utc);
            }
        }
    }
}
