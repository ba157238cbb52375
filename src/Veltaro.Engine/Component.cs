using System.Collections;

namespace Veltaro.Engine;

/// <summary>
/// Base of every scene component. Override the hooks you need; the engine calls them
/// on the main thread, each call wrapped so that an exception is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledHooked; // OnEnable ran and OnDisable has not yet
    internal bool _destroyed;
    internal bool _queuedForStart;
    internal long _seq; // its place in the order the frame loop calls hooks in (the order components were made)
    internal byte _hookLists; // the frame loop's hook lists this component is in, one bit each

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object");

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? Owner => _gameObject;

    public Transform transform => gameObject.transform;

    public string name => _gameObject?.name ?? string.Empty;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !_destroyed && _gameObject != null && _gameObject.IsAlive;

    /// <summary>Enabled flag of this component alone.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject != null && !EngineCore.IsBuilding)
                _gameObject.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject != null && _gameObject.activeInHierarchy;

    internal void Attach(GameObject owner) => _gameObject = owner;

    // ---- hooks ----

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first Update, after every Awake/OnEnable of the same build.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    /// <summary>After drawing, at the end of every frame the component is active.</summary>
    protected internal virtual void OnEndOfFrame() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is quitting; called before every object is destroyed.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- component access ----

    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => _gameObject?.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject?.GetComponentsInChildren<T>(includeInactive) ?? [];

    // ---- coroutines ----

    /// <summary>Starts a routine on this component; it runs its first step at once and stops when the component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null && handle.Owner == this)
            handle.Stop();
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Coroutine Invoke(Action action, float seconds) => StartCoroutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// A new, unattached component of this one's type for <see cref="EngineCore.Instantiate(GameObject, GameObject?)"/>:
    /// made by the type's constructor, so that every field not authored is what the type's own initialisers make,
    /// with this one's enabled flag. The authored fields are copied afterwards.
    /// </summary>
    internal Component ConstructCopy()
    {
        var c = (Component)Activator.CreateInstance(GetType(), nonPublic: true)!;
        c._enabled = _enabled;
        return c;
    }

    /// <summary>
    /// Called on a copy after its authored fields were copied and their references pointed into the copied tree;
    /// override where an authored value needs a copy of its own (a plain object both would otherwise share).
    /// </summary>
    protected internal virtual void OnCloned(Component source) { }

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Path ?? "<detached>"}'";
}
