namespace Veltaro.UI.Components;

/// <summary>
/// One pulse of scale: over <see cref="factor"/> seconds the object swells a quarter of the way towards
/// <see cref="goalScale"/> and comes back to its rest scale. A press during a pulse is ignored; disabling the
/// object stops it at the rest scale.
/// </summary>
public sealed class ScaleAnimation : Component
{
    public float factor = 0.5f;
    public Vector3 goalScale = new(1.2f, 1.2f, 1f);
    public Vector3 defaultScale;
    public double startTime;
    public bool isPlay;

    /// <summary>Takes the current scale as the rest scale when none was set.</summary>
    public void GameSetup()
    {
        if (defaultScale == Vector3.Zero)
            defaultScale = transform.localScale;
    }

    protected override void Awake() => GameSetup();

    public void Play()
    {
        if (isPlay)
            return;
        GameSetup();
        isPlay = true;
        startTime = Time.time;
    }

    public void Stop()
    {
        isPlay = false;
        startTime = 0;
        if (defaultScale != Vector3.Zero)
            transform.localScale = defaultScale;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (isPlay)
            Step(Time.time);
    }

    /// <summary>Places the pulse at game time <paramref name="now"/>.</summary>
    public void Step(double now)
    {
        float a = (float)((now - startTime) / Math.Max(0.1f, factor));
        if (a > 1)
        {
            isPlay = false;
            a = 1;
        }
        a = Math.Max(0, a);
        float x = Lerp(Lerp(defaultScale.X, goalScale.X, a), defaultScale.X, a);
        float y = Lerp(Lerp(defaultScale.Y, goalScale.Y, a), defaultScale.Y, a);
        transform.localScale = new Vector3(x, y, defaultScale.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
