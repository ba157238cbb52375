namespace Veltaro.Engine;

public static partial class EngineCore
{
    // ---- hook calls ----

    /// <summary>Calls one hook; an exception is logged with the component and the hook, and the caller goes on.</summary>
    internal static void SafeCall(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{hook} on '{SafePath(c)}'");
        }
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.gameObject.Path;
        }
        catch
        {
            return "?";
        }
    }

    // ---- the frame ----

    /// <summary>Runs one whole frame on the current platform.</summary>
    public static void RunFrame()
    {
        IPlatform platform = Platform ?? throw new InvalidOperationException("EngineCore.Init was not called");
        _inFrame = true;
        S.Unpaced = false;
        float dt = platform.BeginFrame();
        Time.BeginFrame(dt);
        Input.BeginFrame(platform);
        Application.PollPause(platform);

        RunStarts();
        for (int i = 0; i < Systems.Count; i++)
            SafeSystem(Systems[i], pre: true);
        ForEachBehaviour(S.Updated, static c => c.Update(), "Update");
        Coroutines.Tick(endOfFrame: false);
        RunStarts();
        ForEachBehaviour(S.LateUpdated, static c => c.LateUpdate(), "LateUpdate");
        for (int i = 0; i < Systems.Count; i++)
            SafeSystem(Systems[i], pre: false);

        // a minimised window shows nothing: the frame runs undrawn
        State state = S;
        double now = platform.RealTime;
        bool soon = state.DrawInterval > 0 && !state.MustDraw && now - state.LastDrawnAt < state.DrawInterval;
        state.DrawInterval = 0;
        state.MustDraw = false;
        if (!state.SkipDraw && !platform.IsPaused && !soon)
        {
            Draw(platform.Renderer);
            state.FramesDrawn++;
            state.LastDrawnAt = now;
        }

        Coroutines.Tick(endOfFrame: true);
        ForEachBehaviour(S.EndOfFrame, static c => c.OnEndOfFrame(), "OnEndOfFrame");
        FlushDestroys();
        SceneManager.ApplyPendingLoad();
        platform.EndFrame();
        _inFrame = false;
    }

    public static bool InFrame => _inFrame;

    private static void SafeSystem(IEngineSystem s, bool pre)
    {
        try
        {
            if (pre)
                s.PreUpdate();
            else
                s.PostUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{s.GetType().Name}.{(pre ? "PreUpdate" : "PostUpdate")}");
        }
    }

    private static void RunStarts()
    {
        if (StartQueue.Count == 0)
            return;
        // Starts queued by a Start run in the same pass; the ones still inactive wait for their enable.
        int guard = 0;
        while (StartQueue.Count > 0 && guard++ < 16)
        {
            Component[] batch = StartQueue.ToArray();
            StartQueue.Clear();
            foreach (Component c in batch)
            {
                c._queuedForStart = false;
                if (c._destroyed || c._started)
                    continue;
                if (!c.isActiveAndEnabled)
                    continue; // queued again by its next OnEnable
                c._started = true;
                SafeCall(c, "Start", static x => x.Start());
            }
        }
    }

    /// <summary>
    /// Calls one frame hook on every component in its list that is started, enabled and alive, in the order the
    /// components were made. The list is walked as it stands: one enabled during the pass is called this frame when
    /// it comes after the one being called, as a pass over every component would.
    /// </summary>
    private static void ForEachBehaviour(HookList list, Action<Component> hook, string name)
    {
        if (_behavioursDirty)
        {
            Behaviours.RemoveAll(static c => c._destroyed);
            _behavioursDirty = false;
        }
        list.DropStale();
        List<Component> items = list.Items;
        try
        {
            for (list.Cursor = 0; list.Cursor < items.Count; list.Cursor++)
            {
                Component c = items[list.Cursor];
                if (!c._started || c._destroyed || !c._enabledHooked)
                    continue;
                try
                {
                    hook(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{c.GetType().Name}.{name} on '{SafePath(c)}'");
                }
            }
        }
        finally
        {
            S.HookVisits += list.Cursor;
            list.Cursor = -1;
        }
    }

    /// <summary>
    /// The enabled components whose type overrides one frame hook, in the order they were made. A component that is
    /// disabled or destroyed stays until the next pass starts (the pass skips it), so a pass never loses its place.
    /// </summary>
    private sealed class HookList(byte bit)
    {
        public const byte UpdateBit = 1, LateUpdateBit = 2, EndOfFrameBit = 4;

        public readonly List<Component> Items = new();
        // the place of the component being called while a pass runs, else -1
        public int Cursor = -1;
        // a component in the list was disabled or destroyed since the last pass
        public bool Stale;

        public void Join(Component c, byte hooks)
        {
            if ((hooks & bit) == 0 || (c._hookLists & bit) != 0)
                return;
            c._hookLists |= bit;
            int at = Items.Count;
            if (at > 0 && Items[at - 1]._seq > c._seq)
                at = InsertionPoint(c._seq);
            Items.Insert(at, c);
            // joined before the component being called: its place moves on by one, and the newcomer waits a frame,
            // as it would have been passed over already
            if (Cursor >= 0 && at <= Cursor)
                Cursor++;
        }

        private int InsertionPoint(long seq)
        {
            int lo = 0, hi = Items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Items[mid]._seq < seq)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            return lo;
        }

        public void DropStale()
        {
            if (!Stale)
                return;
            Stale = false;
            int kept = 0;
            for (int i = 0; i < Items.Count; i++)
            {
                Component c = Items[i];
                if (c._enabledHooked && !c._destroyed)
                    Items[kept++] = c;
                else
                    c._hookLists &= (byte)~bit;
            }
            Items.RemoveRange(kept, Items.Count - kept);
        }

        public void Clear()
        {
            foreach (Component c in Items)
                c._hookLists &= (byte)~bit;
            Items.Clear();
            Cursor = -1;
            Stale = false;
        }
    }

    private static void Draw(IRenderer renderer)
    {
        renderer.BeginDraw(ClearColor);
        DrawList.Clear();
        var collector = new DrawListCollector();
        foreach (GameObject root in Roots)
            DrawnTree.Walk(root, ref collector);
        // one cached delegate: a comparer object or a lambda makes the sort allocate a delegate every frame
        DrawList.Sort(DrawOrder.Comparison);
        int first = Math.Max(0, DrawList.FindLastIndex(static e => e.Drawable.CoversScreen));
        NoteCovers(renderer, first);
        for (int i = first; i < DrawList.Count; i++)
        {
            IDrawable d = DrawList[i].Drawable;
            try
            {
                d.Draw(renderer, Hidden[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{d.GetType().Name}.Draw");
            }
        }
        DrawList.Clear();
        Sprite.LetGoPixelsKeptForTheFrame();
        renderer.EndDraw();
    }

    /// <summary>
    /// From the top of the draw list down to <paramref name="first"/>, what each drawable will paint opaquely this
    /// frame: the largest such rectangle above a drawable is what it may leave out (a dialog's card hides the map).
    /// </summary>
    private static void NoteCovers(IRenderer renderer, int first)
    {
        List<RectF> hidden = Hidden;
        hidden.Clear();
        for (int i = 0; i < DrawList.Count; i++)
            hidden.Add(default);
        RectF cover = default;
        for (int i = DrawList.Count - 1; i > first; i--)
        {
            hidden[i] = cover;
            IDrawable d = DrawList[i].Drawable;
            RectF c;
            try
            {
                c = d.NoteCover(renderer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{d.GetType().Name}.NoteCover");
                continue;
            }
            if (c.Width * c.Height > cover.Width * cover.Height)
                cover = c;
        }
        if (first < hidden.Count)
            hidden[first] = cover;
    }

    /// <summary>Fills the draw list, numbering the drawables in the order found (the tie-break of equal sort orders).</summary>
    private struct DrawListCollector : IDrawnVisitor
    {
        private int _seq;

        public void Visit(IDrawable drawable) => DrawList.Add((drawable, _seq++));
    }

    private static void FlushDestroys()
    {
        if (DestroyComponentQueue.Count > 0)
        {
            Component[] cs = DestroyComponentQueue.ToArray();
            DestroyComponentQueue.Clear();
            foreach (Component c in cs)
                DestroyImmediate(c);
        }
        if (DestroyQueue.Count > 0)
        {
            GameObject[] gs = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (GameObject g in gs)
                DestroyImmediate(g);
        }
    }
}

/// <summary>Draw order: sort order first, then the order the pass found the drawables in.</summary>
internal sealed class DrawOrder : IComparer<(IDrawable Drawable, int Seq)>
{
    public static readonly DrawOrder Instance = new();

    /// <summary>The order as one delegate made once (List.Sort with a comparer wraps it in a new delegate every call).</summary>
    public static readonly Comparison<(IDrawable Drawable, int Seq)> Comparison = Instance.Compare;

    public int Compare((IDrawable Drawable, int Seq) a, (IDrawable Drawable, int Seq) b) =>
        a.Drawable.SortOrder != b.Drawable.SortOrder ? a.Drawable.SortOrder.CompareTo(b.Drawable.SortOrder) : a.Seq.CompareTo(b.Seq);
}
