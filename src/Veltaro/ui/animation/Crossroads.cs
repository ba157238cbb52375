namespace Veltaro.UI.Components;

/// <summary>
/// A traffic light: forever Stop for <see cref="yellowSeconds"/>, East-West for <see cref="greenSeconds"/>, Stop
/// again, then North-South for <see cref="redSeconds"/>. Its rectangle, tagged "Crossroads", is the trigger area
/// vehicles stop in. Lamps (when set) show green for the way that may pass, amber while all stop, red otherwise.
/// </summary>
public sealed class Crossroads : Component
{
    public const string Tag = "Crossroads";

    public PassageStaus status = PassageStaus.Stop;
    public float greenSeconds = 10f;
    public float yellowSeconds = 3f;
    public float redSeconds = 10f;

    /// <summary>The lamp of each way (optional).</summary>
    public Image? eastWestLamp;
    public Image? northSouthLamp;

    // one host's crossroads awake
    private sealed class State
    {
        public readonly List<Crossroads> Active = new();
    }

    /// <summary>Every crossroads awake, for the vehicles' trigger test.</summary>
    internal static List<Crossroads> Active => GameContext.Current.Part<State>().Active;

    private int _phase;
    private float _left;
    private bool _running;

    private static readonly PassageStaus[] Cycle = [PassageStaus.Stop, PassageStaus.EastWest, PassageStaus.Stop, PassageStaus.NorthSouth];

    public bool IsPassable(DrivingDirectionType direction) =>
        status is PassageStaus.EastWest or PassageStaus.NorthSouth && (int)status == (int)direction;

    public void SetStatus(PassageStaus s)
    {
        status = s;
        Paint(eastWestLamp, DrivingDirectionType.EastWest);
        Paint(northSouthLamp, DrivingDirectionType.NorthSouth);
    }

    private void Paint(Image? lamp, DrivingDirectionType way)
    {
        if (lamp == null)
            return;
        Color c = status == PassageStaus.Stop ? Palette.Primary : IsPassable(way) ? Palette.Success : Palette.Refusal;
        if (lamp.color != c)
            lamp.color = c;
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this))
            Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void Start()
    {
        _running = true;
        _phase = 0;
        _left = Seconds(0);
        SetStatus(Cycle[0]);
    }

    protected override void Update()
    {
        if (_running)
            Advance(Time.deltaTime);
    }

    /// <summary>Runs the light's cycle for <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        _left -= seconds;
        int guard = 0;
        while (_left <= 0 && guard++ < 8)
        {
            _phase = (_phase + 1) % Cycle.Length;
            _left += Math.Max(0.05f, Seconds(_phase));
            SetStatus(Cycle[_phase]);
        }
    }

    private float Seconds(int phase) => phase switch
    {
        1 => greenSeconds,
        3 => redSeconds,
        _ => yellowSeconds,
    };
}
