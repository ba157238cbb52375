using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// One running change of a value over time: a transform's position, scale or rotation, a colour or alpha,
/// or any float/vector through a setter. Made by <see cref="Tweens"/>, advanced once per frame (after
/// LateUpdate) on scaled time unless <see cref="SetUnscaled"/>; configure it with the chained setters right
/// after creating it. The start value is read when the tween starts (after its delay) unless given by From.
/// </summary>
public sealed class Tween
{
    internal enum Kind
    {
        Position,
        Scale,
        Rotation,
        ColorAlpha,
        GroupAlpha,
        Color,
        Float,
        Vector,
        Delay,
    }

    private readonly Kind _kind;
    private readonly object? _target;
    private readonly Action<float>? _floatSetter;
    private readonly Action<Vector3>? _vectorSetter;
    private Vector4 _from;
    private readonly Vector4 _to;
    private bool _fromGiven;
    private bool _started;
    private float _delayLeft;
    private float _elapsed;
    private int _loops = 1;
    private int _round;
    private LoopType _loopType;
    private Func<float, float> _ease = Easing.Get(Ease.OutQuad);
    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private object? _owner;

    internal Tween(Kind kind, object? target, Vector4 to, float duration, Action<float>? floatSetter = null, Action<Vector3>? vectorSetter = null)
    {
        _kind = kind;
        _target = target;
        _to = to;
        Duration = MathF.Max(0, duration);
        _floatSetter = floatSetter;
        _vectorSetter = vectorSetter;
    }

    /// <summary>The object changed (a transform, a colour or alpha target), or the owner given to <see cref="SetTarget"/>.</summary>
    public object? Target => _owner ?? _target;

    public float Duration { get; }

    /// <summary>Seconds run in the current round (after the delay).</summary>
    public float Elapsed => _elapsed;

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True when the tween ran to its end (or was completed by a kill).</summary>
    public bool IsComplete { get; private set; }

    public bool IsUnscaled { get; private set; }

    // ---- configuration ----

    public Tween SetEase(Func<float, float> ease)
    {
        _ease = ease ?? throw new ArgumentNullException(nameof(ease));
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        _ease = Easing.Get(ease);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delayLeft = MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Runs on unscaled time, so it moves while the game is paused by a time scale of 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        _loopType = type;
        return this;
    }

    /// <summary>Ties the tween to an owner: killed with <see cref="Tweens.Kill"/> of it, and dropped when the owner (a component or object) is destroyed.</summary>
    public Tween SetTarget(object owner)
    {
        _owner = owner;
        return this;
    }

    public Tween From(Vector3 value)
    {
        _from = new Vector4(value, 0);
        _fromGiven = true;
        return this;
    }

    public Tween From(float value)
    {
        _from = new Vector4(value, 0, 0, 0);
        _fromGiven = true;
        return this;
    }

    public Tween From(Color value)
    {
        _from = ToVector(value);
        _fromGiven = true;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (also when completed by a kill).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Called after every step with the eased progress.</summary>
    public Tween OnUpdate(Action<float> callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            if (!_started)
                Begin();
            bool backwards = _loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0;
            Apply(backwards ? 0 : 1);
            Finish();
            return;
        }
        IsActive = false;
    }

    public void Complete() => Kill(complete: true);

    // ---- stepping ----

    internal bool TargetGone() => Gone(_target) || Gone(_owner);

    private static bool Gone(object? o) => o switch
    {
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        _ => false,
    };

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive)
            return;
        if (TargetGone())
        {
            IsActive = false;
            return;
        }
        float dt = IsUnscaled ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
                return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started)
            Begin();
        _elapsed += dt;
        while (Duration > 0 && _elapsed >= Duration && (_loops < 0 || _round + 1 < _loops))
        {
            _elapsed -= Duration;
            _round++;
        }
        bool done = _loops > 0 && (Duration <= 0 || (_round + 1 >= _loops && _elapsed >= Duration));
        float t = Duration <= 0 ? 1 : Math.Clamp(_elapsed / Duration, 0, 1);
        if (done)
            t = 1;
        bool backwards = _loopType == LoopType.Yoyo && _round % 2 == 1;
        Apply(backwards ? 1 - t : t);
        if (done)
            Finish();
    }

    private void Begin()
    {
        _started = true;
        if (!_fromGiven)
            _from = Read();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        if (_onComplete == null)
            return;
        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween completion callback");
        }
    }

    private Vector4 Read() => _kind switch
    {
        Kind.Position => new Vector4(((Transform)_target!).localPosition, 0),
        Kind.Scale => new Vector4(((Transform)_target!).localScale, 0),
        Kind.Rotation => new Vector4(((Transform)_target!).localRotationZ, 0, 0, 0),
        Kind.ColorAlpha => new Vector4(((IColorTarget)_target!).color.a, 0, 0, 0),
        Kind.GroupAlpha => new Vector4(((IAlphaTarget)_target!).alpha, 0, 0, 0),
        Kind.Color => ToVector(((IColorTarget)_target!).color),
        _ => _from,
    };

    private void Apply(float t)
    {
        float e = _kind == Kind.Delay ? t : _ease(t);
        Vector4 v = _from + (_to - _from) * e;
        switch (_kind)
        {
            case Kind.Position:
                ((Transform)_target!).localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.Scale:
                ((Transform)_target!).localScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.Rotation:
                ((Transform)_target!).localRotationZ = v.X;
                break;
            case Kind.ColorAlpha:
            {
                var ct = (IColorTarget)_target!;
                ct.color = ct.color.WithAlpha(Math.Clamp(v.X, 0, 1));
                break;
            }
            case Kind.GroupAlpha:
                ((IAlphaTarget)_target!).alpha = Math.Clamp(v.X, 0, 1);
                break;
            case Kind.Color:
                ((IColorTarget)_target!).color = Color.FromFloats(v.X, v.Y, v.Z, v.W);
                break;
            case Kind.Float:
                _floatSetter!(v.X);
                break;
            case Kind.Vector:
                _vectorSetter!(new Vector3(v.X, v.Y, v.Z));
                break;
        }
        if (_onUpdate != null)
        {
            try
            {
                _onUpdate(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Tween update callback");
            }
        }
    }

    internal static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
