namespace Veltaro.Engine;

/// <summary>
/// A small state machine for scripted animation: named bool parameters and triggers choose between states,
/// each state poses things over its length (usually through a sampler) and fires named events at its end
/// or at set points. Runs after LateUpdate on scaled time, or on unscaled time for pause-proof UI.
/// </summary>
public sealed class Animator : Component
{
    [Authored]
    private Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    [Authored]
    private readonly List<AnimatorState> _stateOrder = new();
    [Authored]
    private readonly List<AnimatorTransition> _transitions = new();
    [Authored]
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Dictionary<string, Action> _handlers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;
    private bool _ended;
    private bool _fresh;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Multiplier of the animator's clock.</summary>
    public float speed = 1f;

    /// <summary>The state entered first; the first added state when null.</summary>
    public string? defaultState;

    /// <summary>Raised for every event fired by a state, with its name.</summary>
    public event Action<string>? EventFired;

    public string? CurrentState => _current?.name;

    /// <summary>Time of the current state, 0..1 (for a looping state, of the current run).</summary>
    public float NormalizedTime => _current == null ? 0 : _current.duration <= 0 ? 1 : Math.Clamp(_time / _current.duration, 0, 1);

    public bool IsInState(string stateName) => _current != null && _current.name == stateName;

    public AnimatorState AddState(string stateName, float duration = 0, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        var s = new AnimatorState(stateName, duration, loop);
        if (_states.TryGetValue(stateName, out AnimatorState? old))
            _stateOrder.Remove(old);
        _states[stateName] = s;
        _stateOrder.Add(s);
        return s;
    }

    public AnimatorState? GetState(string stateName) => _states.GetValueOrDefault(stateName);

    /// <summary>A transition from <paramref name="fromState"/> (null: from any other state) to <paramref name="toState"/>.</summary>
    public AnimatorTransition AddTransition(string? fromState, string toState)
    {
        var t = new AnimatorTransition(fromState, toState);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="handler"/> whenever the named event fires.</summary>
    public void On(string eventName, Action handler) =>
        _handlers[eventName] = _handlers.TryGetValue(eventName, out Action? h) ? h + handler : handler;

    public void SetBool(string parameter, bool value) => _bools[parameter] = value;

    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out bool v) && v;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string trigger) => _triggers.Add(trigger);

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Enters a state at once (from its start, or at a normalised time).</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        if (!_states.TryGetValue(stateName, out AnimatorState? s))
        {
            Log.Warning($"Animator on '{gameObject.Path}' has no state '{stateName}'");
            return;
        }
        Enter(s, normalizedTime);
    }

    protected internal override void OnEnable() => AnimationSystem.Ensure().AddAnimator(this);

    protected internal override void OnDisable() => EngineCore.GetSystem<AnimationSystem>()?.RemoveAnimator(this);

    private void Enter(AnimatorState s, float normalizedTime = 0)
    {
        AnimatorState? old = _current;
        if (old != null)
            Safe(old.Exited, "exit");
        _current = s;
        _time = s.duration * Math.Clamp(normalizedTime, 0, 1);
        _ended = false;
        _fresh = true;
        Safe(s.Entered, "enter");
        if (_current == s)
            Sample(s);
    }

    /// <summary>One step of the machine: transitions, then time, events and the end of the state.</summary>
    internal void Tick(float dt)
    {
        if (_current == null)
        {
            AnimatorState? first = defaultState != null ? GetState(defaultState) : _stateOrder.Count > 0 ? _stateOrder[0] : null;
            if (first == null)
                return;
            Enter(first);
        }
        TryTransition();
        AnimatorState s = _current!;

        float before = _time;
        bool includeStart = _fresh;
        _fresh = false;
        _time += MathF.Max(0, dt * speed);
        if (s.duration <= 0)
        {
            if (!_ended)
                FireEvents(s, -1, 1, includeStart: true);
        }
        else if (s.loop)
        {
            float prev = before / s.duration;
            float now = _time / s.duration;
            while (now >= 1)
            {
                FireEvents(s, prev, 1, includeStart);
                if (_current != s)
                    return;
                includeStart = true;
                prev = 0;
                now -= 1;
                _time -= s.duration;
            }
            FireEvents(s, prev, now, includeStart);
        }
        else
        {
            _time = MathF.Min(_time, s.duration);
            if (!_ended)
                FireEvents(s, before / s.duration, _time / s.duration, includeStart);
        }
        if (_current != s)
            return;
        Sample(s);

        if (!s.loop && !_ended && _time >= s.duration)
        {
            _ended = true;
            if (s.next != null && _states.TryGetValue(s.next, out AnimatorState? n))
                Enter(n);
            else if (s.next != null)
                Log.Warning($"Animator on '{gameObject.Path}': state '{s.name}' leads to missing state '{s.next}'");
        }
    }

    private void TryTransition()
    {
        foreach (AnimatorTransition t in _transitions)
        {
            if (t.from != null ? t.from != _current!.name : t.to == _current!.name)
                continue;
            if (t.AtEnd && !_ended)
                continue;
            if (t.Trigger != null && !_triggers.Contains(t.Trigger))
                continue;
            bool ok = true;
            foreach ((string name, bool value) in t.Bools)
            {
                if (GetBool(name) != value)
                {
                    ok = false;
                    break;
                }
            }
            if (!ok)
                continue;
            if (!_states.TryGetValue(t.to, out AnimatorState? target))
            {
                Log.Warning($"Animator on '{gameObject.Path}': transition to missing state '{t.to}'");
                continue;
            }
            if (t.Trigger != null)
                _triggers.Remove(t.Trigger);
            Enter(target);
            return;
        }
    }

    /// <summary>Fires the events in (from, to], and the one at exactly <paramref name="from"/> when the run has just begun.</summary>
    private void FireEvents(AnimatorState s, float from, float to, bool includeStart)
    {
        foreach ((float time, string name) in s.Events)
        {
            bool hit = time <= to && (time > from || (includeStart && time >= from));
            if (!hit)
                continue;
            Fire(name);
            if (_current != s)
                return;
        }
    }

    private void Fire(string eventName)
    {
        if (_handlers.TryGetValue(eventName, out Action? h))
            Safe(h, eventName);
        Action<string>? all = EventFired;
        if (all == null)
            return;
        try
        {
            all(eventName);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator event '{eventName}' on '{gameObject.Path}'");
        }
    }

    private void Sample(AnimatorState s)
    {
        if (s.Sampler == null)
            return;
        float t = s.duration <= 0 ? 1 : Math.Clamp(_time / s.duration, 0, 1);
        try
        {
            s.Sampler(t);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator state '{s.name}' on '{gameObject.Path}'");
        }
    }

    private void Safe(Action? a, string what)
    {
        if (a == null)
            return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Animator {what} on '{gameObject.Path}'");
        }
    }
}
