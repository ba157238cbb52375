namespace Veltaro.Engine;

/// <summary>
/// The scene graph's owner and the frame loop: Start, Update, routines, LateUpdate, draw,
/// end of frame, deferred destroys and scene loads, in that order every frame.
/// </summary>
public static partial class EngineCore
{
    // the scene graph of the current host: one per engine context, so hosts on different threads never meet
    private sealed class State
    {
        public readonly List<GameObject> Roots = new();
        public readonly List<Component> Behaviours = new();
        public readonly HookList Updated = new(HookList.UpdateBit);
        public readonly HookList LateUpdated = new(HookList.LateUpdateBit);
        public readonly HookList EndOfFrame = new(HookList.EndOfFrameBit);
        public long NextSeq;
        public readonly List<Component> StartQueue = new();
        public readonly List<GameObject> DestroyQueue = new();
        public readonly List<Component> DestroyComponentQueue = new();
        public readonly List<GameObject> BuiltObjects = new();
        public readonly HashSet<GameObject> BuiltSet = new(ReferenceEqualityComparer.Instance);
        public readonly List<IEngineSystem> Systems = new();
        public readonly List<(IDrawable Drawable, int Seq)> DrawList = new();
        public readonly List<RectF> Hidden = new();
        public int BuildDepth;
        public bool BehavioursDirty;
        public bool InFrame;
        public IPlatform? Platform;
        public Color ClearColor = Color.Black;
        public bool SkipDraw;
        public long FramesDrawn;
        public double DrawInterval;
        public bool MustDraw;
        public bool Unpaced;
        public double LastDrawnAt = double.NegativeInfinity;
        public long HookVisits;
    }

    private static State S => EngineContext.Current.Part<State>();
    private static List<GameObject> Roots => S.Roots;
    private static List<Component> Behaviours => S.Behaviours;
    // which frame hooks (Update, LateUpdate, OnEndOfFrame) a type overrides is a fact of the type, the same for every host
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> HookedTypes = new();
    private static List<Component> StartQueue => S.StartQueue;
    private static List<GameObject> DestroyQueue => S.DestroyQueue;
    private static List<Component> DestroyComponentQueue => S.DestroyComponentQueue;
    private static List<GameObject> BuiltObjects => S.BuiltObjects;
    private static HashSet<GameObject> BuiltSet => S.BuiltSet;
    private static List<IEngineSystem> Systems => S.Systems;
    private static List<(IDrawable Drawable, int Seq)> DrawList => S.DrawList;
    private static List<RectF> Hidden => S.Hidden;
    private static ref int _buildDepth => ref S.BuildDepth;
    private static ref bool _behavioursDirty => ref S.BehavioursDirty;
    private static ref bool _inFrame => ref S.InFrame;

    public static IPlatform? Platform { get => S.Platform; private set => S.Platform = value; }

    /// <summary>True while objects are being built (scene, template or instantiate): hooks wait until the build ends.</summary>
    public static bool IsBuilding => _buildDepth > 0;

    /// <summary>Number of live components the loop visits.</summary>
    public static int ComponentCount => Behaviours.Count(static c => !c._destroyed);

    /// <summary>The colour behind everything drawn; the game sets its own.</summary>
    public static Color ClearColor { get => S.ClearColor; set => S.ClearColor = value; }

    /// <summary>
    /// Whether frames are drawn (true unless the host turns it off). A headless host that only reads the game's
    /// state over hours of play skips the draw pass; input, layout and hit tests do not depend on it.
    /// </summary>
    public static bool DrawsFrames { get => !S.SkipDraw; set => S.SkipDraw = !value; }

    /// <summary>Frames whose draw pass ran since the engine was set up.</summary>
    public static long FramesDrawn => S.FramesDrawn;

    /// <summary>
    /// Lets this frame go undrawn while the last drawn one is less than <paramref name="seconds"/> of real time old:
    /// a screen that changes slowly (the loading screen) needs no more frames than that, and a window pays for each
    /// frame it presents (a software-drawn one milliseconds a frame). Asked anew every frame; the shortest interval
    /// asked for counts, and a frame the host needs drawn (<see cref="DrawThisFrame"/>) is drawn all the same.
    /// </summary>
    public static void DrawAtMostEvery(double seconds)
    {
        State s = S;
        if (seconds > 0 && (s.DrawInterval <= 0 || seconds < s.DrawInterval))
            s.DrawInterval = seconds;
    }

    /// <summary>This frame is drawn whatever <see cref="DrawAtMostEvery"/> asked (a screenshot is taken of it).</summary>
    public static void DrawThisFrame() => S.MustDraw = true;

    /// <summary>
    /// Lets the next frame start as soon as this one ends, without waiting for the frame clock: for the start-up's
    /// frames, which the player waits through (a quick one there is only a wait). Asked anew every frame.
    /// </summary>
    public static void RunUnpaced() => S.Unpaced = true;

    /// <summary>Whether the platform holds this frame's end to the frame clock (nothing asked <see cref="RunUnpaced"/>).</summary>
    public static bool PacesThisFrame => !S.Unpaced;

    /// <summary>
    /// Components the frame loop has looked at for their Update, LateUpdate and end-of-frame hooks since the engine
    /// was set up: a component is looked at only for the hooks its type has, and only while it is enabled.
    /// </summary>
    public static long HookVisits => S.HookVisits;

    internal static List<GameObject> RootList => Roots;

    public static IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Starts the engine on a platform; clears any previous scene graph (tests start many engines in one process).</summary>
    public static void Init(IPlatform platform)
    {
        Reset();
        Platform = platform;
    }

    /// <summary>Drops every object, routine and system without running hooks, and rewinds time.</summary>
    public static void Reset()
    {
        SceneChanges.Note();
        Roots.Clear();
        Behaviours.Clear();
        S.Updated.Clear();
        S.LateUpdated.Clear();
        S.EndOfFrame.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        DestroyComponentQueue.Clear();
        BuiltObjects.Clear();
        BuiltSet.Clear();
        Systems.Clear();
        Coroutines.Clear();
        SceneManager.Reset();
        Prefabs.Reset();
        Application.Reset();
        Time.Reset();
        DelayedDestroyRunner.Reset();
        _buildDepth = 0;
        _behavioursDirty = false;
        _inFrame = false;
        S.SkipDraw = false;
        S.DrawInterval = 0;
        S.MustDraw = false;
        S.Unpaced = false;
        S.LastDrawnAt = double.NegativeInfinity;
        S.FramesDrawn = 0;
        S.HookVisits = 0;
        Platform = null;
    }

    public static void AddSystem(IEngineSystem system)
    {
        if (Systems.Contains(system))
            return;
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(IEngineSystem system) => Systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in Systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    // ---- registry ----

    internal static void RegisterObject(GameObject go)
    {
        SceneChanges.Note();
        Roots.Add(go);
        if (_buildDepth > 0 && BuiltSet.Add(go))
            BuiltObjects.Add(go);
    }

    internal static void RegisterComponent(Component c)
    {
        State state = S;
        c._seq = state.NextSeq++;
        state.Behaviours.Add(c);
    }

    /// <summary>
    /// A component's OnEnable is due: it joins the list of each frame hook its type overrides, in the order the
    /// components were made. It leaves them only when the loop next finds it disabled or destroyed.
    /// </summary>
    internal static void NoteHooked(Component c)
    {
        byte hooks = FrameHooks(c);
        if (hooks == 0)
            return;
        State state = S;
        state.Updated.Join(c, hooks);
        state.LateUpdated.Join(c, hooks);
        state.EndOfFrame.Join(c, hooks);
    }

    /// <summary>A component was disabled or destroyed: the hook lists drop it before their next pass.</summary>
    internal static void NoteUnhooked()
    {
        State state = S;
        state.Updated.Stale = true;
        state.LateUpdated.Stale = true;
        state.EndOfFrame.Stale = true;
    }

    /// <summary>The frame hooks the component's type overrides, one bit each (worked out once per type).</summary>
    private static byte FrameHooks(Component c)
    {
        Type type = c.GetType();
        if (!HookedTypes.TryGetValue(type, out byte hooks))
        {
            // the delegates bind the overrides the loop would call
            hooks = (byte)((Overrides(c.Update) ? HookList.UpdateBit : 0)
                | (Overrides(c.LateUpdate) ? HookList.LateUpdateBit : 0)
                | (Overrides(c.OnEndOfFrame) ? HookList.EndOfFrameBit : 0));
            HookedTypes[type] = hooks;
        }
        return hooks;
    }

    private static bool Overrides(Action hook) => hook.Method.DeclaringType != typeof(Component);

    /// <summary>Remembers an object changed inside a build scope, so its hooks run when the scope ends.</summary>
    internal static void NoteBuilt(GameObject go)
    {
        if (_buildDepth > 0 && BuiltSet.Add(go))
            BuiltObjects.Add(go);
    }

    internal static void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go))
        {
            Roots.Add(go);
            SceneChanges.Note();
        }
    }

    internal static void RemoveRoot(GameObject go)
    {
        if (Roots.Remove(go))
            SceneChanges.Note();
    }

    internal static int RootIndex(GameObject go) => Roots.IndexOf(go);

    internal static void QueueStart(Component c) => StartQueue.Add(c);

    internal static GameObject? FindByPath(string path)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        foreach (GameObject root in Roots)
        {
            if (root._destroyed || root._isTemplate || root.name != parts[0])
                continue;
            GameObject? g = parts.Length == 1 ? root : root.FindPath(string.Join('/', parts, 1, parts.Length - 1));
            if (g != null)
                return g;
        }
        return null;
    }

    /// <summary>Every live component of type T in the scene (inactive included when asked).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Component c in Behaviours)
        {
            if (c is T t && !c._destroyed && !c.gameObject.Root._isTemplate && (includeInactive || c.isActiveAndEnabled))
                list.Add(t);
        }
        return list;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Component c in Behaviours)
        {
            if (c is T t && !c._destroyed && !c.gameObject.Root._isTemplate && (includeInactive || c.isActiveAndEnabled))
                return t;
        }
        return null;
    }

    // ---- building ----

    /// <summary>
    /// Defers Awake/OnEnable of everything created until the returned scope is disposed, so a builder
    /// can wire fields first, as a loaded scene would have them. Scopes nest.
    /// </summary>
    public static BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope();
    }

    public readonly struct BuildScope : IDisposable
    {
        public void Dispose() => EndBuild();
    }

    private static void EndBuild()
    {
        if (_buildDepth == 0)
            return;
        _buildDepth--;
        if (_buildDepth > 0)
            return;
        GameObject[] built = BuiltObjects.ToArray();
        BuiltObjects.Clear();
        BuiltSet.Clear();
        foreach (GameObject go in built)
        {
            if (!go._destroyed)
                go.RefreshActivation();
        }
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Root._persistent = true;

    // ---- destroy ----

    /// <summary>Destroys the object at the end of the frame; it stays usable until then.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go._destroyed || go._destroyQueued)
            return;
        go._destroyQueued = true;
        DestroyQueue.Add(go);
    }

    /// <summary>Destroys the object after a delay in seconds of scaled time.</summary>
    public static void Destroy(GameObject? go, float delay)
    {
        if (go == null)
            return;
        if (delay <= 0)
        {
            Destroy(go);
            return;
        }
        DelayedDestroyRunner.Schedule(go, delay);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c._destroyed)
            return;
        if (c is Transform)
        {
            Destroy(c.gameObject);
            return;
        }
        if (!DestroyComponentQueue.Contains(c))
            DestroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once: OnDisable for the active part, then OnDestroy for every component, parents before children.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go._destroyed)
            return;
        // Deactivation hooks first, for the whole subtree, while the hierarchy is intact.
        Deactivate(go);
        DestroyTree(go);
        go.DetachForDestroy();
    }

    private static void Deactivate(GameObject go)
    {
        SceneChanges.Note();
        go._activeHooked = false;
        foreach (Component c in go.Components.ToArray())
        {
            if (c._enabledHooked)
            {
                c._enabledHooked = false;
                NoteUnhooked();
                Coroutines.StopAll(c);
                SafeCall(c, "OnDisable", static x => x.OnDisable());
            }
        }
        foreach (GameObject child in go.Children.ToArray())
            Deactivate(child);
    }

    private static void DestroyTree(GameObject go)
    {
        go._destroyed = true;
        foreach (Component c in go.Components.ToArray())
            DestroyComponentCore(c, detach: false);
        foreach (GameObject child in go.Children.ToArray())
        {
            if (!child._destroyed)
                DestroyTree(child);
        }
    }

    /// <summary>Removes a component at once (OnDisable when it was enabled, then OnDestroy).</summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c == null || c._destroyed)
            return;
        if (c is Transform)
        {
            DestroyImmediate(c.gameObject);
            return;
        }
        if (c._enabledHooked)
        {
            c._enabledHooked = false;
            NoteUnhooked();
            SceneChanges.Note();
            Coroutines.StopAll(c);
            SafeCall(c, "OnDisable", static x => x.OnDisable());
        }
        DestroyComponentCore(c, detach: true);
    }

    private static void DestroyComponentCore(Component c, bool detach)
    {
        if (c._destroyed)
            return;
        c._destroyed = true;
        SceneChanges.Note();
        Coroutines.StopAll(c);
        if (c._awoken)
            SafeCall(c, "OnDestroy", static x => x.OnDestroy());
        _behavioursDirty = true;
        NoteUnhooked();
        if (detach)
            c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys every root object that does not survive scene loads.</summary>
    internal static void DestroySceneObjects(bool includePersistent)
    {
        foreach (GameObject root in Roots.ToArray())
        {
            if (root._isTemplate)
                continue;
            if (includePersistent || !root._persistent)
                DestroyImmediate(root);
        }
    }

    /// <summary>Every live component, for application-wide notifications (pause, quit).</summary>
    internal static Component[] AllComponents() => Behaviours.Where(static c => !c._destroyed && c._awoken).ToArray();
}
