using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A small particle emitter: after <see cref="startDelay"/> it bursts <see cref="burstCount"/> particles and
/// emits <see cref="emissionRate"/> per second for <see cref="duration"/> seconds (again and again when
/// <see cref="looping"/>). Particles move in the object's local plane (y up) with a random lifetime, size
/// and speed, fall with <see cref="gravity"/>, and take their colour from <see cref="colorOverLifetime"/>.
/// Drawn through the renderer as the sprite, or as discs without one. Simulation allocates nothing after Play.
/// </summary>
public sealed class ParticleSystem : Component, IDrawable
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    // each host seeds its particles from its own sequence, so a host's effects play the same on every run
    private sealed class SeedState
    {
        public uint Counter = 0x9E3779B9;
    }

    private static ref uint _seedCounter => ref EngineContext.Current.Part<SeedState>().Counter;

    private Particle[] _particles = [];
    private int _count;
    private float _time;      // seconds since Play, including the start delay
    private float _cycleStart; // start of the current emission cycle on the same clock
    private float _emitCarry;
    private bool _playing;
    private bool _burstDone;
    private uint _rng;
    private IScreenSpace? _space;
    private bool _spaceLooked;

    // ---- settings ----

    /// <summary>Seconds of emission per cycle.</summary>
    public float duration = 1f;

    public bool looping;

    /// <summary>Seconds between Play and the first emission (the first cycle only).</summary>
    public float startDelay;

    public FloatRange startLifetime = new(1f, 1f);

    /// <summary>Diameter in local units.</summary>
    public FloatRange startSize = new(12f, 12f);

    /// <summary>Local units per second.</summary>
    public FloatRange startSpeed = new(120f, 120f);

    /// <summary>Degrees at birth.</summary>
    public FloatRange startRotation = new(0f, 0f);

    /// <summary>Degrees per second.</summary>
    public FloatRange angularVelocity = new(0f, 0f);

    public Color startColor = Color.White;

    /// <summary>Multiplied with <see cref="startColor"/> over each particle's life; null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Size at the end of life as a multiple of the start size (blended linearly).</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount = 10;

    /// <summary>Particles per second during each cycle.</summary>
    public float emissionRate;

    /// <summary>Centre of the emission cone in degrees (0 right, 90 up).</summary>
    public float direction = 90f;

    /// <summary>Width of the emission cone in degrees (360 all round).</summary>
    public float spread = 360f;

    /// <summary>Particles start at a random point of a disc of this radius.</summary>
    public float shapeRadius;

    /// <summary>Acceleration in local units per second squared (y up).</summary>
    public Vector2 gravity;

    /// <summary>Fraction of speed lost per second (0 none).</summary>
    public float drag;

    public int maxParticles = 256;

    public bool playOnEnable = true;

    public bool useUnscaledTime;

    public Sprite? sprite;

    public int sortingOrder;

    /// <summary>Seed of the random picks; 0 takes a fresh one at each Play.</summary>
    public uint seed;

    // ---- state ----

    public bool isPlaying => _playing;

    /// <summary>Particles alive now.</summary>
    public int particleCount => _count;

    /// <summary>Seconds since Play (start delay included).</summary>
    public float time => _time;

    /// <summary>
    /// Seconds from Play until the last particle is gone when not looping: the start delay, then the later of
    /// the end of emission and the longest life of the last emitted particle. Infinite when looping.
    /// </summary>
    public float TotalDuration
    {
        get
        {
            if (looping)
                return float.PositiveInfinity;
            float life = startLifetime.Largest;
            float end = emissionRate > 0 ? duration + life : MathF.Max(duration, burstCount > 0 ? life : 0);
            return startDelay + end;
        }
    }

    /// <summary>
    /// True while emitting (or waiting out the start delay) or while any particle lives. (Whether the component
    /// itself still exists is <c>gameObject.IsAlive</c>, or <see cref="Component.IsAlive"/> through a base reference.)
    /// </summary>
    public new bool IsAlive() => _playing || _count > 0;

    public int SortOrder => sortingOrder;

    public bool DrawsChildren => false;

    public void Play()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
            _particles = new Particle[cap];
        _count = 0;
        _time = 0;
        _cycleStart = startDelay;
        _emitCarry = 0;
        _burstDone = false;
        _playing = true;
        _rng = seed != 0 ? seed : NextSeed();
    }

    /// <summary>Ends emission; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
            _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to the capacity).</summary>
    public void Emit(int count)
    {
        if (_particles.Length == 0)
            _particles = new Particle[Math.Max(1, maxParticles)];
        if (_rng == 0)
            _rng = seed != 0 ? seed : NextSeed();
        EmitAged(count, 0);
    }

    private void EmitAged(int count, float age)
    {
        for (int i = 0; i < count && _count < _particles.Length; i++)
            Spawn(age);
    }

    protected internal override void OnEnable()
    {
        _spaceLooked = false;
        if (playOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _count = 0;
    }

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Advances the emitter and its particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        Age(dt);
        if (!_playing)
            return;
        float before = _time;
        _time += dt;
        if (_time < _cycleStart)
            return;
        while (_playing)
        {
            float activeFrom = MathF.Max(before, _cycleStart);
            float cycleEnd = _cycleStart + duration;
            float activeTo = MathF.Min(_time, cycleEnd);
            if (!_burstDone)
            {
                _burstDone = true;
                // The burst belongs to the cycle's start, which fell somewhere inside this step.
                EmitAged(burstCount, _time - _cycleStart);
            }
            if (emissionRate > 0 && activeTo > activeFrom)
            {
                _emitCarry += (activeTo - activeFrom) * emissionRate;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                EmitAged(n, 0);
            }
            if (_time < cycleEnd)
                break;
            if (!looping || duration <= 0)
            {
                _playing = false;
                break;
            }
            before = cycleEnd;
            _cycleStart = cycleEnd;
            _burstDone = false;
        }
    }

    private void Age(float dt)
    {
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void Spawn(float age)
    {
        float angle = (direction + (Random01() - 0.5f) * spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 start = Vector2.Zero;
        if (shapeRadius > 0)
        {
            float a = Random01() * MathF.Tau;
            float r = shapeRadius * MathF.Sqrt(Random01());
            start = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        _particles[_count++] = new Particle
        {
            Position = start,
            Velocity = dir * startSpeed.Lerp(Random01()),
            Age = age,
            Life = MathF.Max(1e-3f, startLifetime.Lerp(Random01())),
            Size = startSize.Lerp(Random01()),
            Rotation = startRotation.Lerp(Random01()),
            Spin = angularVelocity.Lerp(Random01()),
        };
    }

    private float Random01()
    {
        // xorshift32: cheap, deterministic for a given seed.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static uint NextSeed()
    {
        _seedCounter = _seedCounter * 1664525 + 1013904223;
        return _seedCounter == 0 ? 1 : _seedCounter;
    }

    public void Draw(IRenderer renderer)
    {
        if (_count == 0)
            return;
        if (!_spaceLooked)
        {
            _space = GetComponentInParent<IScreenSpace>();
            _spaceLooked = true;
        }
        (Vector2 origin, Vector2 ax, Vector2 ay) = ScreenSpace.LocalToScreen(transform, _space);
        float scale = MathF.Sqrt(MathF.Abs(ax.X * ay.Y - ax.Y * ay.X)); // area scale of the local plane on screen
        TextureHandle tex = sprite != null ? sprite.GetTexture(renderer) : default;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Age / p.Life;
            Color c = colorOverLifetime != null ? startColor.Multiply(colorOverLifetime.Evaluate(t)) : startColor;
            if (c.A == 0)
                continue;
            float size = p.Size * (1 + (endSizeMultiplier - 1) * t) * scale;
            if (size <= 0.1f)
                continue;
            Vector2 at = origin + ax * p.Position.X + ay * p.Position.Y;
            if (sprite != null && tex.IsValid)
            {
                var dest = new RectF(at.X, at.Y, size, size);
                renderer.DrawTexture(tex, sprite.rect, dest, new Vector2(size / 2, size / 2), -p.Rotation, c);
            }
            else
            {
                renderer.FillCircle(at, size / 2, c);
            }
        }
    }
}
