using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;

namespace Veltaro.Tests.map.guide;

/// <summary>Where the guide's hand points: its tip is the picture's pivot, read on the screen (y-up pixels).</summary>
internal static class GuideHand
{
    public static Vector2 Tip(GuideFinger finger)
    {
        Vector3 p = finger.transform.position;
        return RectTransformUtility.WorldToScreenPoint(p);
    }

    /// <summary>Null when the hand of the step on screen has its tip on the step's target; else what is wrong.</summary>
    public static string? OffTarget(GuidePanel panel)
    {
        GuideFinger finger = panel.finger!;
        if (!finger.gameObject.activeInHierarchy)
            return "the hand is not shown";
        if (panel.nodeTarget is not { } target)
            return "the step has no target";
        RectF r = TestHost.ScreenRect(target.gameObject);
        Vector2 tip = Tip(finger);
        return r.Contains(tip) ? null
            : $"the hand's tip {tip} is off {target.gameObject.Path} ({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
    }
}
