namespace Veltaro.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, an ordered list of children and
/// a list of components (the first is always its <see cref="Transform"/>).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<GameObject> _children = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    internal bool _activeHooked; // activation hooks were applied for the current "active in hierarchy" state
    internal bool _destroyed;
    // the layout round this object was last noted as changed in, and the pass that lays out its subtree (LayoutChanges)
    internal long _layoutNoted, _layoutRoot;
    internal bool _destroyQueued;
    internal bool _isTemplate;
    internal bool _persistent;

    public string name;
    public string tag = "Untagged";

    /// <summary>Creates an object with a plain transform, at the root of the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object whose transform is <paramref name="transform"/> (e.g. a rect transform).</summary>
    public GameObject(string name, Transform transform)
    {
        this.name = name;
        this.transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        EngineCore.RegisterObject(this);
        EngineCore.RegisterComponent(transform);
        if (!EngineCore.IsBuilding)
            RefreshActivation();
    }

    /// <summary>Creates an object with a transform of type <typeparamref name="TTransform"/>.</summary>
    public static GameObject Create<TTransform>(string name, GameObject? parent = null) where TTransform : Transform, new()
    {
        var go = new GameObject(name, new TTransform());
        if (parent != null)
            go.SetParent(parent);
        return go;
    }

    public Transform transform { get; }

    public GameObject? parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public int ChildCount => _children.Count;

    public GameObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object was destroyed (immediately, or at the end of the frame of a deferred destroy).</summary>
    public bool IsAlive => !_destroyed;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active; template objects are never active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (GameObject? g = this; g != null; g = g._parent)
            {
                if (!g._activeSelf || g._destroyed || g._isTemplate)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True for an object that survives scene loads (set on its root).</summary>
    public bool IsPersistent => Root._persistent;

    public GameObject Root
    {
        get
        {
            GameObject g = this;
            while (g._parent != null)
                g = g._parent;
            return g;
        }
    }

    /// <summary>Slash-separated names from the root, e.g. "Canvas/Panel/Ok".</summary>
    public string Path => _parent == null ? name : _parent.Path + "/" + name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        SceneChanges.Note();
        UI.LayoutChanges.Note(this);
        if (EngineCore.IsBuilding)
            EngineCore.NoteBuilt(this);
        else
            RefreshActivation();
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? newParent)
    {
        if (newParent == _parent)
            return;
        for (GameObject? g = newParent; g != null; g = g._parent)
        {
            if (g == this)
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant");
        }
        SceneChanges.Note();
        UI.LayoutChanges.Note(_parent);
        UI.LayoutChanges.Note(this);
        if (_parent != null)
            _parent._children.Remove(this);
        else
            EngineCore.RemoveRoot(this);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            _persistent = false;
        }
        else
        {
            EngineCore.AddRoot(this);
        }
        if (EngineCore.IsBuilding)
            EngineCore.NoteBuilt(this);
        else
            RefreshActivation();
    }

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : EngineCore.RootIndex(this);
        set
        {
            List<GameObject> list = _parent != null ? _parent._children : EngineCore.RootList;
            int i = list.IndexOf(this);
            if (i < 0)
                return;
            list.RemoveAt(i);
            int target = Math.Clamp(value, 0, list.Count);
            list.Insert(target, this);
            if (target != i)
            {
                SceneChanges.Note();
                UI.LayoutChanges.Note(_parent);
            }
        }
    }

    /// <summary>A direct child by name, or null.</summary>
    public GameObject? Find(string childName)
    {
        foreach (GameObject c in _children)
        {
            if (c.name == childName && !c._destroyed)
                return c;
        }
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names, or null.</summary>
    public GameObject? FindPath(string path)
    {
        GameObject? g = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            g = g.Find(part);
            if (g == null)
                return null;
        }
        return g;
    }

    /// <summary>A depth-first search of the whole subtree for the first object of that name.</summary>
    public GameObject? FindDeep(string objectName)
    {
        foreach (GameObject c in _children)
        {
            if (c._destroyed)
                continue;
            if (c.name == objectName)
                return c;
            GameObject? d = c.FindDeep(objectName);
            if (d != null)
                return d;
        }
        return null;
    }

    /// <summary>An object by path from any live root ("Root/Child/Leaf"), active or not.</summary>
    public static GameObject? Find(string path, bool includeTemplates = false) => EngineCore.FindByPath(path);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an existing, unattached component instance.</summary>
    public Component AddComponent(Component c)
    {
        if (c is Transform)
            throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        _components.Add(c);
        SceneChanges.Note();
        UI.LayoutChanges.Note(this);
        EngineCore.RegisterComponent(c);
        if (EngineCore.IsBuilding)
            EngineCore.NoteBuilt(this); // an object from before the scope still gets its hooks when the scope ends
        else
            RefreshComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c._destroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c._destroyed)
                list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeSelf))
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (GameObject c in _children)
        {
            if (c._destroyed || (!includeInactive && !c._activeSelf))
                continue;
            T? found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeSelf))
            return;
        foreach (Component c in _components)
        {
            if (c is T t && !c._destroyed)
                list.Add(t);
        }
        foreach (GameObject c in _children)
            c.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (GameObject? g = this; g != null; g = g._parent)
        {
            T? t = g.GetComponent<T>();
            if (t != null)
                return t;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c))
        {
            SceneChanges.Note();
            UI.LayoutChanges.Note(this);
        }
    }

    /// <summary>Unhooks a destroyed object from its parent or from the root list.</summary>
    internal void DetachForDestroy()
    {
        SceneChanges.Note();
        UI.LayoutChanges.Note(_parent);
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            EngineCore.RemoveRoot(this);
        }
    }

    // ---- activation ----

    /// <summary>Brings the hooks of this subtree in line with its current active state.</summary>
    internal void RefreshActivation()
    {
        bool active = activeInHierarchy;
        // An inactive subtree that was never hooked owes nothing, and neither do its children.
        if (!active && !_activeHooked)
            return;
        _activeHooked = active;
        // the hooks may add or remove components and children: each list is walked as it stood, from a copy lent
        // by the shared pool (an object switched on and off at every cycle's end allocates nothing)
        int n = _components.Count;
        Component[] comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
                RefreshComponent(comps[i]);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        n = _children.Count;
        if (n == 0)
            return;
        GameObject[] children = System.Buffers.ArrayPool<GameObject>.Shared.Rent(n);
        _children.CopyTo(children);
        try
        {
            for (int i = 0; i < n; i++)
                children[i].RefreshActivation();
        }
        finally
        {
            System.Buffers.ArrayPool<GameObject>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>Runs whichever of Awake, OnEnable or OnDisable the component now owes.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c._destroyed || _destroyed)
            return;
        bool active = activeInHierarchy;
        if (active)
            _activeHooked = true;
        if (active && !c._awoken)
        {
            c._awoken = true;
            EngineCore.SafeCall(c, "Awake", static x => x.Awake());
            if (c._destroyed || _destroyed)
                return;
            active = activeInHierarchy;
        }
        bool shouldEnable = active && c.enabled;
        if (shouldEnable && !c._enabledHooked)
        {
            c._enabledHooked = true;
            EngineCore.NoteHooked(c);
            SceneChanges.Note();
            UI.LayoutChanges.Note(this);
            EngineCore.SafeCall(c, "OnEnable", static x => x.OnEnable());
            if (!c._started && !c._queuedForStart)
            {
                c._queuedForStart = true;
                EngineCore.QueueStart(c);
            }
        }
        else if (!shouldEnable && c._enabledHooked)
        {
            c._enabledHooked = false;
            EngineCore.NoteUnhooked();
            SceneChanges.Note();
            UI.LayoutChanges.Note(this);
            Coroutines.StopAll(c);
            EngineCore.SafeCall(c, "OnDisable", static x => x.OnDisable());
        }
    }

    public override string ToString() => $"GameObject '{Path}'";
}
