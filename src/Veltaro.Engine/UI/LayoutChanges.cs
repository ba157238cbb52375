namespace Veltaro.Engine.UI;

/// <summary>
/// What changed since the last layout pass that a layout can depend on, so the pass lays out only there: a
/// rectangle placed or sized, an object switched on or off, made, destroyed or moved in the hierarchy, a component
/// added, removed, enabled or disabled, a text, a picture or a layout element's sizes. Each change notes its object;
/// the pass lays out the subtree of the highest object whose parents up to it are laid out by a group (the change can
/// move them all), and nothing at all while nothing changed. Writing the value already held is no change. Main thread
/// only, like the scene itself.
/// </summary>
internal static class LayoutChanges
{
    // one host's changes
    internal sealed class State
    {
        public readonly List<GameObject> Noted = new();
        public long Round = 1;
        // inside the frame's pass: the pass's own writes are not changes to answer, but counted
        public bool InPass;
        // inside the tests' checking pass (LayoutSystem.CheckEveryFrame), which the counts leave out
        public bool Checking;
        public int PassWrites;
        public RectTransform? FirstWrite;
    }

    internal static State S => EngineContext.Current.Part<State>();

    /// <summary>Writes a setting of a layout on the object; writing the value already held is no change.</summary>
    internal static void Set<T>(ref T setting, T value, GameObject? owner)
    {
        if (EqualityComparer<T>.Default.Equals(setting, value))
            return;
        setting = value;
        Note(owner);
    }

    /// <summary>Notes a change on the object.</summary>
    internal static void Note(GameObject? go)
    {
        if (go == null)
            return;
        State s = S;
        if (s.InPass)
        {
            s.PassWrites++;
            s.FirstWrite ??= go.transform as RectTransform;
            return;
        }
        if (go._layoutNoted == s.Round)
            return;
        go._layoutNoted = s.Round;
        s.Noted.Add(go);
    }
}
