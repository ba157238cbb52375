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

    /// <summary>
    /// The screen rectangles the glove is drawn in (its finger, then its palm with the thumb and cuff), worked out from
    /// the picture's shapes: the finger is 3/16 of the picture wide and runs from the tip to 11/20 of its length, the
    /// palm is 1/2 wide and runs from 2/5 to the end. The picture's corners around them are clear.
    /// </summary>
    public static (RectF Finger, RectF Palm) DrawnParts(GuideFinger finger)
    {
        Vector2 tip = Tip(finger);
        float size = TestHost.ScreenRect(finger.gameObject).Width;
        // from the tip back along the glove
        Vector2 back = finger.direction switch
        {
            GuideFinger.GuidePointerDirection.Top => new Vector2(0, -1),
            GuideFinger.GuidePointerDirection.Bottom => new Vector2(0, 1),
            GuideFinger.GuidePointerDirection.Right => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        RectF Part(float from, float to, float width)
        {
            Vector2 a = tip + back * (from * size), b = tip + back * (to * size);
            Vector2 side = new Vector2(back.Y, back.X) * (width * size / 2);
            Vector2 min = Vector2.Min(Vector2.Min(a - side, a + side), Vector2.Min(b - side, b + side));
            Vector2 max = Vector2.Max(Vector2.Max(a - side, a + side), Vector2.Max(b - side, b + side));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
        return (Part(0, 0.55f, 3 / 16f), Part(0.4f, 1f, 0.5f));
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
