namespace Veltaro.Engine;

/// <summary>
/// Tells the event system what changed in the scene that can change what lies under a still pointer, so it hit-tests
/// again only when something may have. Two kinds: a change of the scene's make-up (an object made, destroyed, moved in
/// the hierarchy, switched on or off; a component added, removed, enabled or disabled; a graphic's or group's ray
/// settings, a group's interaction settings; a canvas's sort order), which moves <see cref="Version"/>, and a transform placed, scaled or turned,
/// which is listed, so only a move where the pointer is, was, or the moved subtree now reaches counts. A setter
/// that writes the value already held is no change. Main thread only, like the scene itself.
/// </summary>
public static class SceneChanges
{
    /// <summary>Transforms listed between two looks of the event system; beyond that a move counts as a change of make-up.</summary>
    internal const int MaxMoved = 1024;

    // one host's changes
    private sealed class State
    {
        public readonly List<Transform> Moved = new();
        public long Round = 1;
        public long Version;
    }

    private static State S => EngineContext.Current.Part<State>();
    private static List<Transform> s_moved => S.Moved;
    private static ref long s_round => ref S.Round;

    /// <summary>Moves on with every change of the scene's make-up.</summary>
    public static long Version { get => S.Version; private set => S.Version = value; }

    /// <summary>Records a change of make-up (code that changes hit-test state the engine cannot see calls it too).</summary>
    public static void Note() => S.Version++;

    /// <summary>Writes a setting whose change is a change of make-up; writing the value already held is none.</summary>
    internal static void Set(ref bool setting, bool value)
    {
        if (setting == value)
            return;
        setting = value;
        Note();
    }

    /// <summary>Records that a transform was placed, scaled or turned.</summary>
    internal static void Moved(Transform t)
    {
        if (t._movedRound == s_round)
            return;
        t._movedRound = s_round;
        if (s_moved.Count >= MaxMoved)
        {
            S.Version++; // too many to look at one by one
            return;
        }
        s_moved.Add(t);
    }

    /// <summary>Hands over the transforms moved since the last call and starts a new round.</summary>
    internal static void TakeMoved(List<Transform> into)
    {
        into.Clear();
        into.AddRange(s_moved);
        s_moved.Clear();
        s_round++;
    }
}
