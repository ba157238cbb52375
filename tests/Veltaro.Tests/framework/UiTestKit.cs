using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

/// <summary>Finding user-interface objects by path and pressing them where they are on the test screen.</summary>
internal static class UiTestKit
{
    /// <summary>The screen rectangle (y-up pixels) an object's rect covers now.</summary>
    public static RectF ScreenRect(GameObject go) => RectTransformUtility.GetScreenBounds(go.Rect());

    /// <summary>The screen point (y-up pixels) at the centre of an object's rectangle.</summary>
    public static Vector2 Center(GameObject go) => ScreenRect(go).Center;

    /// <summary>Clicks the centre of the object at <paramref name="path"/>.</summary>
    public static void ClickPath(this TestHost host, string path) => host.Click(Center(host.Get(path)));

    /// <summary>True when <paramref name="inner"/> lies within <paramref name="outer"/> (to a tolerance of half a pixel).</summary>
    public static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
