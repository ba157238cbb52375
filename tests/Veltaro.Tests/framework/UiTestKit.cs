using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

/// <summary>
/// Finding user-interface objects on the test screen. Clicking by path is the engine's own
/// (<see cref="TestHost.ClickPath"/>, <see cref="TestHost.Tap(GameObject)"/>), which refuses a hidden or covered object.
/// </summary>
internal static class UiTestKit
{
    /// <summary>The screen rectangle (y-up pixels) an object's rect covers now.</summary>
    public static RectF ScreenRect(GameObject go) => TestHost.ScreenRect(go);

    /// <summary>The screen point (y-up pixels) at the centre of an object's rectangle.</summary>
    public static Vector2 Center(GameObject go) => TestHost.Center(go);

    /// <summary>
    /// The face a button is drawn with: "button_primary" (orange, the main action), "button_secondary" (blue),
    /// "button_refusal" (red, what cannot be undone) or "button_success" (green).
    /// </summary>
    public static string Face(GameObject button) => ((Image)button.GetComponent<Button>()!.targetGraphic!).sprite!.name;

    /// <summary>True when <paramref name="inner"/> lies within <paramref name="outer"/> (to a tolerance of half a pixel).</summary>
    public static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
