namespace Veltaro;

/// <summary>
/// The game's state for one host: every class above the engine keeps what it used to hold in statics as a part
/// of this context (<see cref="ContextParts.Part{T}"/>), and reads it through <see cref="Current"/>. The context
/// lives in the host's <see cref="EngineContext"/>, so a test host, the bench and the desktop program each have
/// their own, and tests on different threads never share a value.
/// <para>
/// What the game reads from outside, its clocks and its source of chance, are members a host hands in when it makes
/// the context (<c>GameContext.Reset(new GameContext { Clock = ..., Random = new Random(7) })</c>); unset, each is
/// the device's own.
/// </para>
/// <para>
/// A reset is a new context: nothing is listed, so nothing can be forgotten. A relaunch is a new context that keeps
/// what the host put in from outside (the members above and the parts marked <see cref="IKeptOnRelaunch"/>), as a
/// restarted game on the same device would find it.
/// </para>
/// </summary>
public sealed class GameContext : ContextParts
{
    /// <summary>The game context of the current host.</summary>
    public static GameContext Current => EngineContext.Current.Part<GameContext>();

    /// <summary>The wall clock the game trusts; null for the session clock the game keeps itself.</summary>
    public ITrustedClock? Clock { get; init; }

    /// <summary>The device's own UTC clock, as read by the notices and the account service.</summary>
    public Func<DateTime> DeviceUtc { get; init; } = static () => DateTime.UtcNow;

    /// <summary>The local time of a UTC moment on this device (the daily prizes and counters roll over by it).</summary>
    public Func<DateTime, DateTime> ToLocal { get; init; } = static utc => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Milliseconds of play since start-up; null for the game's own stopwatch.</summary>
    public Func<long>? PlayClock { get; init; }

    /// <summary>Real seconds since start-up; null for the engine's clock.</summary>
    public Func<double>? RealTime { get; init; }

    /// <summary>
    /// The source of the game's chance (leader names and skills, orders, effects), used on the main thread; a test
    /// hands in a seeded one, so a session plays the same on every run.
    /// </summary>
    public Random Random { get; init; } = new();

    /// <summary>A fresh game in the current host: a new context, with the device's clocks and chance.</summary>
    public static GameContext Reset() => Reset(new GameContext());

    /// <summary>A fresh game in the current host on the context given (with the clocks and chance it was made with).</summary>
    public static GameContext Reset(GameContext fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        EngineContext.Current.SetPart(fresh);
        return fresh;
    }

    /// <summary>A relaunch in the same world: a new context that keeps what the host put in from outside.</summary>
    public static GameContext Relaunch() => Relaunch(Current.Clock);

    /// <summary>A relaunch on the same device whose trusted clock starts again (another session's clock).</summary>
    public static GameContext Relaunch(ITrustedClock? clock)
    {
        GameContext before = Current;
        var fresh = new GameContext
        {
            Clock = clock,
            DeviceUtc = before.DeviceUtc,
            ToLocal = before.ToLocal,
            PlayClock = before.PlayClock,
            RealTime = before.RealTime,
            Random = before.Random,
        };
        before.CopyPartsTo(fresh, static part => part is IKeptOnRelaunch);
        EngineContext.Current.SetPart(fresh);
        return fresh;
    }
}

/// <summary>Marks a context part that a relaunch keeps: what the host hands in (a source of managers, say).</summary>
public interface IKeptOnRelaunch;
