using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// Runs layouts on demand; the event system also lays out once per frame, after LateUpdate, wherever something
/// changed since the frame before.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// For tests: every frame, after its own pass, every enabled layout runs again, and a rectangle that moves is
    /// logged as an error (a change the frame's pass missed, which would have left the screen mis-laid).
    /// </summary>
    public static bool CheckEveryFrame
    {
        get => LayoutSystem.CheckEveryFrame;
        set => LayoutSystem.CheckEveryFrame = value;
    }

    /// <summary>Layout groups and size fitters the frames' passes of the current session ran (for tests and diagnostics).</summary>
    public static long ControllersRun => EventSystem.current?.Layout.ControllersRun ?? 0;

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
