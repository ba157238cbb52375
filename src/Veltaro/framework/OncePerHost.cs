namespace Veltaro;

/// <summary>
/// Steps taken once per game context, such as painting a feature's own sprites into the host's library:
/// <see cref="First"/> answers true the first time an owner asks in a context, and false after.
/// </summary>
public static class OncePerHost
{
    // the owners that took their step in this host
    private sealed class State
    {
        public readonly HashSet<Type> Done = new();
    }

    public static bool First(Type owner) => GameContext.Current.Part<State>().Done.Add(owner);
}
