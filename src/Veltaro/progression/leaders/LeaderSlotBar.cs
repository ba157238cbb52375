/*
 * Condenses the candidates of a drawn skill slot into one grade range per skill type and shows
 * them beside a caption. Build lays out the row, and Show passes the slot's candidates through
 * Ranges and fills one SkillRangeBar per resulting pair. Ranges keeps no state and can be called
 * without a bar.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>A drawn skill slot of a template's card: "one of" and, per skill type it may give, the icon and the grades.</summary>
public sealed class LeaderSlotBar : DisplayObject
{
    public Text? captionText;
    public BaseContainer? rangeContainer;

    /// <summary>The candidates grouped by type, in the order the types first appear: the lowest and the highest grade of each.</summary>
    public static List<(LeaderSkill Low, LeaderSkill High)> Ranges(IReadOnlyList<LeaderSkill> candidates)
    {
        var list = new List<(LeaderSkill Low, LeaderSkill High)>();
        foreach (LeaderSkill s in candidates)
        {
            // Types A, B, A with qualities 2, 1, 3 give two entries: A from 2 to 3, and B from 1
            // to 1.
            int i = list.FindIndex(r => r.Low.typeId == s.typeId);
            if (i < 0)
            {
                // The first skill of a type is both its lowest and its highest until another one
                // widens the range.
                list.Add((s, s));
                continue;
            }
            (LeaderSkill low, LeaderSkill high) = list[i];
            // Strict comparisons keep the earlier skill when qualities are equal.
            list[i] = (s.quality < low.quality ? s : low, s.quality > high.quality ? s : high);
        }
        return list;
    }

    public void Show(LeaderTemplateSlot slot)
    {
        rangeContainer?.GameSetup();
        if (captionText != null)
            captionText.text = Feedback.Text("leaderui.DrawnSlot");
        List<(LeaderSkill Low, LeaderSkill High)> ranges = Ranges(slot.Candidates);
        if (rangeContainer == null)
            return;
        // One bar per type, not per candidate; no candidates leave no ranges to fill.
        rangeContainer.ReSize(ranges.Count);
        for (int i = 0; i < ranges.Count; i++)
            (rangeContainer[i] as SkillRangeBar)?.Show(ranges[i].Low, ranges[i].High);
    }

    public static LeaderSlotBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        LeaderSlotBar bar = rt.gameObject.AddComponent<LeaderSlotBar>();
        float left = -size.X / 2;
        bar.captionText = BuildingUi.Label(rt.gameObject, "Caption", new Vector2(110, size.Y), new Vector2(left + 62, 0), string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        // Spans from 125 right of the row's left edge to 5 short of its right edge, clear of the
        // caption, which ends at 117.
        RectTransform ranges = UiKit.Box(rt.gameObject, "Ranges", new Vector2(size.X - 130, size.Y - 4), new Vector2(60, 0));
        var row = ranges.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 4;
        row.childAlignment = TextAnchor.MiddleLeft;
        bar.rangeContainer = ranges.gameObject.AddComponent<BaseContainer>();
        SkillRangeBar.Build(ranges.gameObject, BaseContainer.NAME + "0");
        return bar;
    }
}
