namespace Veltaro.Bounty.Components;

/// <summary>
/// The bounty panel's row of tabs, one per task of the chain: five in view at a time, the picked one kept in the
/// middle where the chain allows (the first three and the last five need no centring).
/// </summary>
public sealed class BountyTaskTabGroup : BaseContainer
{
    public int maxTabAmount = 5;
    public int middleTabAmount = 3;
    public RectTransform? contentRect;
    public RectTransform? singleRect;
    public BountyTask? picthOnTask;

    /// <summary>The row's scroll for the picked tab's place <paramref name="i"/> (from 1) of <paramref name="n"/>, in tab widths × <paramref name="w"/>, never past either end.</summary>
    public static float TabOffset(int i, int n, float w, int maxTabAmount = 5, int middleTabAmount = 3)
    {
        float a;
        if (i <= middleTabAmount)
            a = 0;
        else if (i + middleTabAmount > n)
            a = w * n - w * maxTabAmount;
        else
            a = w * i - (w * 0.5f + w * maxTabAmount * 0.5f);
        return Math.Clamp(a, 0, MathF.Max(0, w * (n - maxTabAmount)));
    }

    private float TabWidth => singleRect?.rect.Width ?? BountyTaskTab.Size.X;

    /// <summary>One tab per task of the chain; the row as wide as the tabs.</summary>
    public void Init(IReadOnlyList<BountyTask> chain)
    {
        ReSize(chain.Count);
        for (int i = 0; i < chain.Count; i++)
        {
            if (this[i] is BountyTaskTab tab)
            {
                tab.BountyTaskTabGroup = this;
                tab.bountyTask = chain[i];
                tab.GameSetup();
                tab.Refresh();
            }
        }
        if (contentRect != null)
            contentRect.sizeDelta = new Vector2(TabWidth * chain.Count, singleRect?.rect.Height ?? BountyTaskTab.Size.Y);
    }

    public void Refresh()
    {
        for (int i = 0; i < Count; i++)
            (this[i] as BountyTaskTab)?.Refresh();
    }

    /// <summary>The tab of that task is picked (the others lose their mark) and scrolled into view.</summary>
    public void ActivateTaskTab(BountyTask task)
    {
        int at = -1;
        for (int i = 0; i < Count; i++)
        {
            if (this[i] is not BountyTaskTab tab)
                continue;
            bool picked = ReferenceEquals(tab.bountyTask, task);
            tab.SetPcithOnObject(picked);
            if (picked)
                at = i;
        }
        if (at < 0)
            return;
        picthOnTask = task;
        SetBountyTaskTabPosition(at + 1);
    }

    /// <summary>Moves the row so that the tab at place <paramref name="index"/> (from 1) is in view.</summary>
    public void SetBountyTaskTabPosition(int index)
    {
        if (contentRect == null)
            return;
        float a = TabOffset(index, Count, TabWidth, maxTabAmount, middleTabAmount);
        contentRect.anchoredPosition = new Vector2(-a, contentRect.anchoredPosition.Y);
    }

    /// <summary>The row: a clipped window five tabs wide over a row of tabs that moves.</summary>
    public static BountyTaskTabGroup Build(GameObject parent, string name)
    {
        Vector2 tab = BountyTaskTab.Size;
        RectTransform window = UiKit.Box(parent, name, new Vector2(tab.X * 5, tab.Y + 8));
        window.gameObject.AddComponent<LayoutElement>().preferredHeight = tab.Y + 8;
        window.gameObject.AddComponent<RectMask2D>();
        RectTransform row = UiKit.Box(window.gameObject, "Row", new Vector2(tab.X, tab.Y), Vector2.Zero, new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 0;
        h.childAlignment = TextAnchor.MiddleLeft;
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childForceExpandWidth = false;
        h.childForceExpandHeight = false;
        BountyTaskTabGroup group = row.gameObject.AddComponent<BountyTaskTabGroup>();
        group.contentRect = row;
        BountyTaskTab first = BountyTaskTab.Build(row.gameObject, NAME + "0");
        group.singleRect = first.Rect();
        return group;
    }
}
