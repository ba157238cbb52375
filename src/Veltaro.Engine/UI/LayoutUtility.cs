/*
 * Works out one layout size of an object by scanning its components and letting the enabled
 * `ILayoutElement` with the highest `layoutPriority` decide. The size getters end in `Get`, which
 * reads the components afresh on each call, so a group's totals must be calculated before a parent
 * asks for them. `IsIgnored` is a separate query, with which `LayoutGroup` leaves children out of
 * its list.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
public static class LayoutUtility
{
    private enum Prop
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Prop.MinWidth);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Prop.MinHeight);

    /// <summary>
    /// The two lookups are resolved apart, so they may be answered by different components: a
    /// minimum of 50 with a preferred width of 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Prop.MinWidth), Get(rect, Prop.PreferredWidth));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Prop.MinHeight), Get(rect, Prop.PreferredHeight));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Prop.FlexibleWidth);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Prop.FlexibleHeight);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    /// <summary>The preferred size as the elements give it, not yet raised to the minimum (<see cref="GetPreferredSize"/> is).</summary>
    internal static float GetPreferredOnly(RectTransform rect, int axis) => Get(rect, axis == 0 ? Prop.PreferredWidth : Prop.PreferredHeight);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    private static float Get(RectTransform rect, Prop prop)
    {
        float value = 0;
        int best = int.MinValue;
        IReadOnlyList<Component> comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].enabled || comps[i]._destroyed)
                continue;
            int priority = e.layoutPriority;
            if (priority < best)
                continue;
            float v = prop switch
            {
                Prop.MinWidth => e.minWidth,
                Prop.PreferredWidth => e.preferredWidth,
                Prop.FlexibleWidth => e.flexibleWidth,
                Prop.MinHeight => e.minHeight,
                Prop.PreferredHeight => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // A negative size means no opinion and leaves `best` alone, so a `LayoutElement` at
            // priority 1 with -1 still lets a group's 120 at priority 0 through, whereas 0 would
            // override it.
            if (v < 0)
                continue;
            // A higher priority replaces even a larger value (40 at priority 1 beats 120 at 0);
            // equal priorities keep the larger, so component order doesn't matter.
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }

    /// <summary>True when the object carries an enabled element that asks to be ignored by layouts.</summary>
    public static bool IsIgnored(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // One enabled ignorer is enough; a disabled one has no say.
            if (comps[i] is ILayoutIgnorer ig && comps[i].enabled && ig.ignoreLayout)
                return true;
        }
        return false;
    }
}
