namespace Veltaro.Engine;

/// <summary>
/// Frame time as the game sees it. Advanced once per frame by the engine loop;
/// read anywhere on the main thread.
/// </summary>
public static class Time
{
    // one host's frame clock
    private sealed class State
    {
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public double Time;
        public double UnscaledTime;
        public int FrameCount;
        public float TimeScale = 1f;
    }

    private static State S => EngineContext.Current.Part<State>();

    /// <summary>The frame rate the loop aims for.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Scaled seconds of the current frame (unscaled x <see cref="timeScale"/>).</summary>
    public static float deltaTime { get => S.DeltaTime; private set => S.DeltaTime = value; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime { get => S.UnscaledDeltaTime; private set => S.UnscaledDeltaTime = value; }

    /// <summary>Scaled seconds since start-up.</summary>
    public static double time { get => S.Time; private set => S.Time = value; }

    /// <summary>Unscaled seconds since start-up, summed frame by frame.</summary>
    public static double unscaledTime { get => S.UnscaledTime; private set => S.UnscaledTime = value; }

    /// <summary>Seconds since start-up on the platform's real clock (the headless platform's clock is simulated).</summary>
    public static double realtimeSinceStartup => EngineCore.Platform?.RealTime ?? unscaledTime;

    /// <summary>Number of frames begun since start-up (the first frame is 1).</summary>
    public static int frameCount { get => S.FrameCount; private set => S.FrameCount = value; }

    /// <summary>Multiplier from real to scaled time; 0 freezes scaled time.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    private static ref float _timeScale => ref S.TimeScale;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0)
            unscaledDelta = 0;
        // A long stall (debugger, window drag) must not fast-forward scaled time in one leap.
        if (unscaledDelta > 0.25f)
            unscaledDelta = 0.25f;
        State s = S;
        s.FrameCount++;
        s.UnscaledDeltaTime = unscaledDelta;
        s.DeltaTime = unscaledDelta * s.TimeScale;
        s.UnscaledTime += unscaledDelta;
        s.Time += s.DeltaTime;
    }

    internal static void Reset()
    {
        deltaTime = 0;
        unscaledDeltaTime = 0;
        time = 0;
        unscaledTime = 0;
        frameCount = 0;
        _timeScale = 1f;
    }
}
