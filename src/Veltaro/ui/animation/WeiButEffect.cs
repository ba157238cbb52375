namespace Veltaro.UI.Components;

/// <summary>
/// A burst that falls apart: <see cref="amount"/> copies of the particle template fly out from the centre to
/// random points within <see cref="explosionRadius"/> and drift outwards and down to their end points, shrinking
/// to <see cref="itemScale"/>, over <see cref="factor"/> seconds; then the effect object is destroyed and
/// <see cref="onFinish"/> runs. Once played, disabling the object destroys it too; before that it is a template.
/// </summary>
public sealed class WeiButEffect : Component
{
    public float factor = 0.5f;
    public int amount = 20;
    public float explosionRadius = 200f;
    public float itemScale = 0.2f;
    public Vector3 fallVector3 = new(60, 120, 0);
    public Transform? prefab;
    [NotAuthored]
    public List<Transform> particles = new();
    [NotAuthored]
    public List<Vector3> ctrlPoints = new();
    [NotAuthored]
    public List<Vector3> fallPoinits = new();
    [NotAuthored]
    public Action? onFinish;
    public double startTime;

    // one host's source of burst points
    private sealed class State
    {
        public Random Random = GameContext.Current.Random;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Where the burst points come from; tests seed it.</summary>
    internal static Random Random { get => S.Random; set => S.Random = value; }

    private bool _played;
    private bool _finished;

    public bool IsPlaying => _played && !_finished;

    public void Play()
    {
        int n = Math.Max(1, amount);
        particles.Clear();
        ctrlPoints.Clear();
        fallPoinits.Clear();
        if (prefab != null)
        {
            for (int i = 0; i < n; i++)
                Add(prefab);
        }
        startTime = Time.time;
        _played = true;
        _finished = false;
        gameObject.SetActive(true);
    }

    private void Add(Transform template)
    {
        GameObject copy = EngineCore.Instantiate(template.gameObject, gameObject);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        Vector3 c = InsideUnitSphere() * explosionRadius;
        c.Z = 0;
        var end = new Vector3(c.X >= 0 ? c.X + fallVector3.X : c.X - fallVector3.X, c.Y - fallVector3.Y, 0);
        particles.Add(copy.transform);
        ctrlPoints.Add(c);
        fallPoinits.Add(end);
    }

    private static Vector3 InsideUnitSphere()
    {
        Random random = Random;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1)
                return v;
        }
    }

    protected override void Update()
    {
        if (IsPlaying)
            Step(Time.time);
    }

    /// <summary>Places the particles at game time <paramref name="now"/>; past the end the effect finishes.</summary>
    public void Step(double now)
    {
        float a = (float)((now - startTime) / Math.Max(0.1f, factor));
        bool done = a > 1;
        a = Math.Clamp(a, 0, 1);
        float s = 1 + (itemScale - 1) * a;
        for (int i = 0; i < particles.Count; i++)
        {
            Transform p = particles[i];
            if (!p.gameObject.IsAlive)
                continue;
            Vector3 c = ctrlPoints[i];
            Vector3 first = c * a;
            Vector3 second = Vector3.Lerp(c, fallPoinits[i], a);
            p.localPosition = Vector3.Lerp(first, second, a);
            p.localScale = new Vector3(s, s, s);
        }
        if (done)
            OnFinish();
    }

    /// <summary>Destroys the effect object and runs the callback (once).</summary>
    public void OnFinish()
    {
        if (_finished)
            return;
        _finished = true;
        if (gameObject.IsAlive)
            EngineCore.Destroy(gameObject);
        Action? done = onFinish;
        onFinish = null;
        done?.Invoke();
    }

    protected override void OnDisable()
    {
        // a template (never played) is kept; a played burst goes when it is hidden
        if (_played && !_finished)
            OnFinish();
    }
}
