namespace Veltaro;

/// <summary>
/// The resets of the state that lives as long as the process, not a scene: every singleton registers its own when
/// it first becomes the live instance, and <c>GameContext.Reset</c> runs them with the listed statics, so a second
/// game started in one process (a test, a simulated launch) begins from nothing.
/// </summary>
public static class ProcessState
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, Action Reset)> Resets = new();

    /// <summary>The names of the registered resets, in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
                return Resets.Select(static r => r.Name).ToArray();
        }
    }

    /// <summary>Adds a reset under a name; a second registration of the name keeps the first.</summary>
    public static void Register(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Exists(r => r.Name == name))
                Resets.Add((name, reset));
        }
    }

    /// <summary>Runs every registered reset; one that fails is logged and the others still run.</summary>
    public static void ResetAll()
    {
        (string Name, Action Reset)[] resets;
        lock (Gate)
            resets = Resets.ToArray();
        foreach ((string name, Action reset) in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Resetting " + name);
            }
        }
    }
}
