namespace Veltaro.Engine;

/// <summary>
/// Counts the changes of the scene that can change what lies under a still pointer: an object made, destroyed,
/// moved in the hierarchy, switched on or off, a component added, removed, enabled or disabled, a transform
/// placed, scaled or turned, a graphic's or group's ray settings or a canvas's sort order changed. A setter that
/// writes the value already held is no change. The event system hit-tests again only after one (or when the
/// pointer moves or a button is pressed or released). Main thread only, like the scene itself.
/// </summary>
public static class SceneChanges
{
    /// <summary>Moves on with every change.</summary>
    public static long Version { get; private set; }

    /// <summary>Records a change (code that changes hit-test state the engine cannot see calls it too).</summary>
    public static void Note() => Version++;
}
