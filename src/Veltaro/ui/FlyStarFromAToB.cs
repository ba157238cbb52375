namespace Veltaro.UI.Components;

/// <summary>
/// A star that flies on its own from one point to another, for scene events: the path starts at A, ends at D moved
/// by the distance between the two points, and bends up through two points a third and two thirds of the way
/// (the second rising twice as fast), walked on the same curve as <see cref="FlyingConfig.Get"/>. The star is drawn
/// by the effect camera above it; the interface's world is the screen, so the points need no conversion. At the end
/// the object hides and the caller hears it once.
/// </summary>
public sealed class FlyStarFromAToB : Component
{
    /// <summary>Depth of every point of the path.</summary>
    public const float Depth = 1f;

    public Transform? target;
    public Transform? A;
    public Transform? B;
    public Transform? C;
    public Transform? D;
    public float duration = 1f;
    public EffectCamera2DPlayer? camera2d;
    public Vector3 p0;
    public Vector3 p1;
    public Vector3 p2;
    public Vector3 p3;
    public bool isFlying;
    public float timer;

    private Action? _onComplete;
    private bool _cameraTaken;

    /// <summary>Flies the target from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onComplete"/> runs once at the end.</summary>
    public void Fly(Vector3 from, Vector3 to, Action? onComplete)
    {
        gameObject.SetActive(true);
        if (!_cameraTaken)
        {
            camera2d ??= GetComponentInParent<EffectCamera2DPlayer>();
            _cameraTaken = true;
        }
        if (camera2d == null || target == null || A == null || B == null || C == null || D == null)
        {
            GameDebug.LogWarning("FlyStarFromAToB on '" + gameObject.Path + "': it needs an effect camera, a target and the points A to D; no flight");
            return;
        }
        A.localPosition = Vector3.Zero;
        D.localPosition = A.localPosition + (to - from);
        p0 = At(A.position);
        p3 = At(D.position);
        Vector3 d = (p3 - p0) / 3;
        p1 = p0 + new Vector3(d.X, 2 * d.Y, 0);
        p2 = p0 + new Vector3(2 * d.X, 4 * d.Y, 0);
        GameDebug.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", p0, p1, p2, p3));
        target.position = p0;
        _onComplete = onComplete;
        timer = 0;
        isFlying = true;
    }

    private static Vector3 At(Vector3 p) => new(p.X, p.Y, Depth);

    protected override void Update()
    {
        if (!isFlying)
            return;
        if (target == null || !target.IsAlive)
        {
            isFlying = false;
            return;
        }
        timer += Time.deltaTime;
        float t = duration > 0 ? Math.Min(timer / duration, 1f) : 1f;
        Vector3 at = FlyingConfig.Curve(p0, p1, p2, p3, t);
        target.position = new Vector3(at.X, at.Y, Depth);
        if (t < 1f)
            return;
        isFlying = false;
        gameObject.SetActive(false);
        OneShot.Run(ref _onComplete, "FlyStarFromAToB");
    }
}
