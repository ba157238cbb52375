using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The game's state for one host: every class above the engine keeps what it used to hold in statics as a part
/// of this context (<see cref="ContextParts.Part{T}"/>), and reads it through <see cref="Current"/>. The context
/// lives in the host's <see cref="EngineContext"/>, so a test host, the bench and the desktop program each have
/// their own, and tests on different threads never share a value.
/// <para>
/// A reset is a new context: nothing is listed, so nothing can be forgotten. A relaunch is a new context that keeps
/// what the host put in from outside (the parts marked <see cref="IKeptOnRelaunch"/>), as a restarted game on the
/// same device would find it.
/// </para>
/// </summary>
public sealed class GameContext : ContextParts
{
    /// <summary>The game context of the current host.</summary>
    public static GameContext Current => EngineContext.Current.Part<GameContext>();

    /// <summary>A fresh game in the current host: a new, empty context in place of the old one.</summary>
    public static GameContext Reset()
    {
        LegacyReset?.Invoke();
        var fresh = new GameContext();
        EngineContext.Current.SetPart(fresh);
        return fresh;
    }

    /// <summary>A relaunch in the same world: a new context that keeps the parts the host put in from outside.</summary>
    public static GameContext Relaunch()
    {
        GameContext before = Current;
        LegacyReset?.Invoke();
        var fresh = new GameContext();
        before.CopyPartsTo(fresh, static part => part is IKeptOnRelaunch);
        EngineContext.Current.SetPart(fresh);
        return fresh;
    }

    // while statics move into parts, the ones not moved yet are still reset by the list in app/
    internal static Action? LegacyReset;
}

/// <summary>Marks a context part that a relaunch keeps: what the host hands in (a clock, a source of managers).</summary>
public interface IKeptOnRelaunch;
