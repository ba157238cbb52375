namespace Veltaro.UI.Components;

/// <summary>
/// A panel's spin-in: it grows from nothing while turning once, in <see cref="factor"/> / <see cref="speed"/>
/// seconds (0.2 s with the defaults) of real time, so it plays while the game is paused too. It plays every time
/// the panel is shown and ends at full size; hidden, it rests at scale 0 until it is shown again.
/// </summary>
public sealed class StartPanelAnimation : Component
{
    public float factor = 1f;
    public float speed = 5f;
    public double startTime;
    public bool isPlay;

    public void Play()
    {
        if (isPlay)
            return;
        ReSet();
        isPlay = true;
        startTime = Time.unscaledTime;
    }

    public void ReSet()
    {
        isPlay = false;
        startTime = 0;
        transform.localScale = Vector3.Zero;
        transform.localRotationZ = 0;
    }

    // shown: plays, so a panel is never left at scale 0
    protected override void OnEnable() => Play();

    protected override void OnDisable() => ReSet();

    protected override void Update()
    {
        if (isPlay)
            Step(Time.unscaledTime);
    }

    /// <summary>Places the spin at real time <paramref name="now"/>.</summary>
    public void Step(double now)
    {
        float a = (float)((now - startTime) * speed / Math.Max(0.1f, factor));
        if (a >= 1)
        {
            a = 1;
            isPlay = false;
        }
        a = Math.Max(0, a);
        transform.localScale = new Vector3(a, a, a);
        transform.localRotationZ = a >= 1 ? 0 : a * 360f;
    }
}
