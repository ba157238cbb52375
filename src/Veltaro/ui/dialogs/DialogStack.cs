namespace Veltaro.UI.Components;

/// <summary>
/// The live dialogs, and Esc: once per frame, a press of Esc closes the topmost shown dialog that has a close
/// action, and only that one. Topmost is the draw order: the higher canvas sort order, and among equal orders the
/// later one in the hierarchy, as the engine draws them.
/// </summary>
public static class DialogStack
{
    // one host's live dialogs and the frame Esc was last looked at
    private sealed class State
    {
        public readonly List<IGameDialog> Live = new();
        public int PolledFrame = -1;
        public object? PolledEngine;
    }

    private static State S => GameContext.Current.Part<State>();
    private static List<IGameDialog> Live => S.Live;

    internal static void Add(IGameDialog dialog)
    {
        Live.RemoveAll(d => !d.gameObject.IsAlive || !IsInScene(d.gameObject));
        if (!Live.Contains(dialog))
            Live.Add(dialog);
    }

    internal static void Remove(IGameDialog dialog) => Live.Remove(dialog);

    /// <summary>The shown dialogs, bottom first.</summary>
    public static IReadOnlyList<IGameDialog> Shown()
    {
        // a dialog of an engine that was reset (a finished test host) is in no hierarchy any more
        Live.RemoveAll(d => !d.gameObject.IsAlive || !IsInScene(d.gameObject));
        var shown = Live.Where(d => d.IsDisplaying).ToList();
        shown.Sort(Compare);
        return shown;
    }

    /// <summary>Whether a shown dialog hides the head-up layer under it (looked at every frame: it makes no garbage).</summary>
    public static bool AnyHidingHeadUpLayer()
    {
        List<IGameDialog> live = Live;
        for (int i = 0; i < live.Count; i++)
        {
            IGameDialog d = live[i];
            if (d.HidesHeadUpLayer && d.gameObject.IsAlive && d.IsDisplaying)
                return true;
        }
        return false;
    }

    /// <summary>The topmost shown dialog that has a close action, or null.</summary>
    public static IGameDialog? Topmost()
    {
        IReadOnlyList<IGameDialog> shown = Shown();
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].HasCloseAction)
                return shown[i];
        }
        return null;
    }

    /// <summary>Run by every dialog's update; acts once a frame.</summary>
    internal static void Poll()
    {
        // the frame count starts again with every engine, so the frame is told apart by its engine too
        State s = S;
        if (s.PolledFrame == Time.frameCount && ReferenceEquals(s.PolledEngine, EngineCore.Platform))
            return;
        s.PolledFrame = Time.frameCount;
        s.PolledEngine = EngineCore.Platform;
        // while a guide shows, Esc closes nothing: the guide has no close action and must not lose its dialogs
        if (Input.GetKeyDown(Key.Escape) && GuideHooks.guidePanel is not { isShowing: true })
            Topmost()?.RequestClose();
    }

    private static bool IsInScene(GameObject go)
    {
        GameObject root = go.Root;
        IReadOnlyList<GameObject> roots = EngineCore.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (ReferenceEquals(roots[i], root))
                return true;
        }
        return false;
    }

    private static int Compare(IGameDialog a, IGameDialog b)
    {
        int byOrder = a.DrawOrder.CompareTo(b.DrawOrder);
        return byOrder != 0 ? byOrder : CompareHierarchy(a.gameObject, b.gameObject);
    }

    /// <summary>Depth-first hierarchy order, the order the draw pass meets objects of equal sort order.</summary>
    private static int CompareHierarchy(GameObject a, GameObject b)
    {
        List<int> pa = PathOf(a), pb = PathOf(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
                return pa[i].CompareTo(pb[i]);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> PathOf(GameObject go)
    {
        var path = new List<int>();
        for (GameObject? g = go; g != null; g = g.parent)
            path.Add(g.SiblingIndex);
        path.Reverse();
        return path;
    }
}
