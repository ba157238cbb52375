using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Runs layouts on demand; the event system also runs every enabled layout once per frame, after LateUpdate.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out the layout groups and size fitters in the subtree of <paramref name="layoutRoot"/> (itself included)
    /// now, so that sizes and positions can be read at once. Works on objects that are not active yet.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        LayoutSystem system = EventSystem.current?.Layout ?? LayoutSystem.Scratch;
        system.RunSubtree(layoutRoot);
    }
}
