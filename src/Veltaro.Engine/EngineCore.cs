using System.Collections;
using System.Reflection;

namespace Veltaro.Engine;

/// <summary>
/// The scene graph's owner and the frame loop: Start, Update, routines, LateUpdate, draw,
/// end of frame, deferred destroys and scene loads, in that order every frame.
/// </summary>
public static class EngineCore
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

    // ---- instantiate ----

    /// <summary>
    /// Deep copy of an object tree under <paramref name="parent"/> (or at the root). Each component is made anew by
    /// its type's constructor and takes over the original's authored fields (public fields but those marked
    /// <see cref="NotAuthoredAttribute"/>, auto-properties with a public setter, and fields marked
    /// <see cref="AuthoredAttribute"/>; a list of listeners is never copied); references
    /// into the copied tree are pointed at the copies, and collections are copied. Everything else is what the type's
    /// own initialisers make, so a copy starts as a fresh build would, whatever the original has done since.
    /// </summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (BeginBuild())
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            GameObject copy = CloneTree(template, parent, map);
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component cc)
                    RemapFields(cc, map);
            }
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component cc && pair.Key is Component src)
                {
                    try
                    {
                        cc.OnCloned(src);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"OnCloned of {cc}");
                    }
                }
            }
            return copy;
        }
    }

    public static T Instantiate<T>(T template, GameObject? parent = null) where T : Component
    {
        GameObject copy = Instantiate(template.gameObject, parent);
        int index = template.gameObject.Components.ToList().IndexOf(template);
        return (T)copy.Components[index];
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)CopyOf(src.transform);
        var go = new GameObject(src.name, transform) { tag = src.tag };
        map[src] = go;
        map[src.transform] = transform;
        if (!src.activeSelf)
            go.SetActive(false);
        if (parent != null)
            go.SetParent(parent);
        foreach (Component c in src.Components)
        {
            if (c is Transform || c._destroyed)
                continue;
            Component cc = CopyOf(c);
            map[c] = cc;
            go.AddComponent(cc);
        }
        foreach (GameObject child in src.Children)
        {
            if (!child._destroyed)
                CloneTree(child, go, map);
        }
        return go;
    }

    /// <summary>A new component of the original's type with the original's authored fields (references not yet remapped).</summary>
    private static Component CopyOf(Component original)
    {
        Component copy = original.ConstructCopy();
        foreach (FieldInfo f in AuthoredFields(original.GetType()))
            f.SetValue(copy, f.GetValue(original));
        return copy;
    }

    // a type's authored fields are a fact of the type, shared by every host
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The fields a copy takes over from its original, the type's own and its bases' down to the component base.</summary>
    internal static FieldInfo[] AuthoredFields(Type t)
    {
        if (FieldCache.TryGetValue(t, out FieldInfo[]? cached))
            return cached;
        var list = new List<FieldInfo>();
        for (Type? x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(f))
                    list.Add(f);
            }
        }
        FieldInfo[] arr = list.ToArray();
        FieldCache[t] = arr;
        return arr;
    }

    private static bool IsAuthored(FieldInfo f)
    {
        if (f.IsDefined(typeof(AuthoredAttribute)))
            return true;
        // run-time state kept in a public field, and the lists of listeners that whoever holds the object wires,
        // are never part of what was built
        if (f.IsDefined(typeof(NotAuthoredAttribute)) || IsListenerList(f.FieldType))
            return false;
        return f.IsPublic || AutoPropertyOf(f) is { SetMethod.IsPublic: true };
    }

    private static bool IsListenerList(Type t) =>
        t == typeof(UI.UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UI.UiEvent<>));

    /// <summary>The auto-property a compiler-made backing field ("&lt;name&gt;k__BackingField") belongs to, or null.</summary>
    private static PropertyInfo? AutoPropertyOf(FieldInfo f)
    {
        const string suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        string name = f.Name[1..^suffix.Length];
        return f.DeclaringType!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in AuthoredFields(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null || v is string || f.FieldType.IsValueType)
                continue;
            if (v is GameObject or Component)
            {
                if (map.TryGetValue(v, out object? mapped))
                    f.SetValue(c, mapped);
                continue;
            }
            if (v is Array arr && arr.Rank == 1)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out object? m))
                        copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
                continue;
            }
            Type vt = v.GetType();
            if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>) && v is IList list)
            {
                var copy = (IList)Activator.CreateInstance(vt, list.Count)!;
                foreach (object? e in list)
                    copy.Add(e != null && map.TryGetValue(e, out object? m) ? m : e);
                f.SetValue(c, copy);
                continue;
            }
            if (CopyCollection(v, vt, map) is { } own)
                f.SetValue(c, own);
        }
    }

    private static object Remapped(object? e, Dictionary<object, object> map) =>
        e != null && map.TryGetValue(e, out object? m) ? m : e!;

    /// <summary>
    /// A copy of a dictionary, hash set or queue with the same comparer, its entries remapped into the copied
    /// tree, so a copy never shares (and fills) its template's collection; null for other kinds of value.
    /// </summary>
    private static object? CopyCollection(object v, Type vt, Dictionary<object, object> map)
    {
        if (!vt.IsGenericType)
            return null;
        Type def = vt.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>) && v is IDictionary dict)
        {
            object? comparer = vt.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(vt, comparer)!;
            foreach (DictionaryEntry e in dict)
                copy[Remapped(e.Key, map)] = e.Value == null ? null : Remapped(e.Value, map);
            return copy;
        }
        if (def == typeof(HashSet<>) || def == typeof(Queue<>))
        {
            object copy = def == typeof(HashSet<>)
                ? Activator.CreateInstance(vt, vt.GetProperty("Comparer")!.GetValue(v))!
                : Activator.CreateInstance(vt)!;
            MethodInfo add = vt.GetMethod(def == typeof(HashSet<>) ? "Add" : "Enqueue")!;
            foreach (object? e in (IEnumerable)v)
                add.Invoke(copy, [e == null ? null : Remapped(e, map)]);
            return copy;
        }
        return null;
    }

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

/// <summary>Draw order: sort order first, then the order the pass found the drawables in.</summary>
internal sealed class DrawOrder : IComparer<(IDrawable Drawable, int Seq)>
{
    public static readonly DrawOrder Instance = new();

    /// <summary>The order as one delegate made once (List.Sort with a comparer wraps it in a new delegate every call).</summary>
    public static readonly Comparison<(IDrawable Drawable, int Seq)> Comparison = Instance.Compare;

    public int Compare((IDrawable Drawable, int Seq) a, (IDrawable Drawable, int Seq) b) =>
        a.Drawable.SortOrder != b.Drawable.SortOrder ? a.Drawable.SortOrder.CompareTo(b.Drawable.SortOrder) : a.Seq.CompareTo(b.Seq);
}

/// <summary>Runs delayed destroys on scaled time without needing a component of the caller's.</summary>
internal static class DelayedDestroyRunner
{
    private sealed class Runner : Component { }

    private sealed class State
    {
        public Runner? Runner;
    }

    private static ref Runner? _runner => ref EngineContext.Current.Part<State>().Runner;

    internal static void Schedule(GameObject go, float delay)
    {
        if (_runner == null || !_runner.IsAlive)
        {
            var host = new GameObject("~DelayedDestroy");
            EngineCore.DontDestroyOnLoad(host);
            _runner = host.AddComponent<Runner>();
        }
        if (!_runner.isActiveAndEnabled)
        {
            EngineCore.Destroy(go);
            return;
        }
        _runner.StartCoroutine(Wait(go, delay));
    }

    private static IEnumerator Wait(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        EngineCore.Destroy(go);
    }

    internal static void Reset() => _runner = null;
}
