namespace Veltaro.UI.Components;

/// <summary>
/// A vehicle that drives from <see cref="fromPoint"/> to <see cref="targetPoint"/> again and again, waiting
/// <see cref="pauseSeconds"/> at the start of each run. Driving into a crossroads' rectangle while its light is
/// against it stops it where it stands; it drives on from there when its way turns green. Each frame allocates nothing.
/// </summary>
public sealed class SimpleMovement : Component
{
    public DrivingDirectionType direction;
    public Transform? fromPoint;
    public Transform? targetPoint;
    public float pauseSeconds = 3f;
    public float speed = 1f;
    public bool isStopped;
    public float step;
    public Crossroads? crossroads;

    /// <summary>Progress along the run, 0 to 1.</summary>
    public float t;

    private bool _running;
    private bool _pausing;
    private float _pauseLeft;
    private Crossroads? _inside;

    protected override void Start()
    {
        step = speed * 0.05f * 0.02f;
        if (fromPoint != null && targetPoint != null)
        {
            _running = true;
            BeginRun();
        }
    }

    private void BeginRun()
    {
        t = 0;
        _pausing = true;
        _pauseLeft = pauseSeconds;
        if (fromPoint != null)
            transform.position = fromPoint.position;
    }

    protected override void Update() => FrameUpdate(Time.deltaTime);

    /// <summary>One frame: the trigger test, then the run.</summary>
    public void FrameUpdate(float seconds)
    {
        if (!_running)
            return;
        CheckTriggers();
        Tick(seconds);
    }

    /// <summary>One frame of the run: the pause, then a step along the road unless stopped.</summary>
    public void Tick(float seconds)
    {
        if (!_running || fromPoint == null || targetPoint == null)
            return;
        if (!isStopped)
            crossroads = null;
        else if (crossroads != null)
            isStopped = !crossroads.IsPassable(direction);
        if (_pausing)
        {
            _pauseLeft -= seconds;
            if (_pauseLeft > 0)
                return;
            _pausing = false;
        }
        if (!isStopped)
            t += step;
        if (t > 1)
        {
            BeginRun();
            return;
        }
        transform.position = Vector3.Lerp(fromPoint.position, targetPoint.position, t);
    }

    /// <summary>Entering a crossroads' rectangle is the trigger; staying inside does not trigger again.</summary>
    private void CheckTriggers()
    {
        if (transform is not RectTransform own)
            return;
        RectF me = RectTransformUtility.GetScreenBounds(own);
        Crossroads? now = null;
        List<Crossroads> all = Crossroads.Active;
        for (int i = 0; i < all.Count; i++)
        {
            Crossroads c = all[i];
            if (c.transform is RectTransform rt && Overlaps(me, RectTransformUtility.GetScreenBounds(rt)))
            {
                now = c;
                break;
            }
        }
        if (now != null && now != _inside)
            CheckTrigger2D(now.gameObject);
        _inside = now;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The reaction to entering a trigger area: a crossroads tagged so stops the vehicle while its way is red.</summary>
    public void CheckTrigger2D(GameObject area)
    {
        if (area.tag != Crossroads.Tag || area.GetComponent<Crossroads>() is not { } c)
            return;
        crossroads = c;
        isStopped = !c.IsPassable(direction);
    }
}
