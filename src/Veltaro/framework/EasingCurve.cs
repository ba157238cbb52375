namespace Veltaro;

/// <summary>
/// A value eased from a start to a target over a span of real time (unaffected by the time scale and by
/// pause), read with <see cref="GetValue"/> whenever the owner needs it. Idle it gives its target; a type
/// without a function (None, or Custom without a curve) jumps straight to the target.
/// </summary>
public sealed class EasingCurve
{
    private readonly EasingType _curveType;
    private AnimationCurve? _animationCurve;

    /// <summary>The eased fraction (0..1, beyond for overshooting curves) of the last <see cref="GetValue"/> while moving.</summary>
    public float Value;

    private bool m_IsInitialized;
    private bool m_IsEnabled;
    private EasingFunction? m_EasingFunction;
    private bool m_FunctionLooked;
    private float targetValue;
    private float startValue;

    // Seconds of the real-time clock. Kept as double: a float second count loses frame precision after a few hours.
    private double m_TargetTime;
    private double m_StartTime;

    public EasingCurve(EasingType type) => _curveType = type;

    public EasingType CurveType => _curveType;

    /// <summary>The hand-shaped curve a Custom easing follows, across its first to last key time.</summary>
    public AnimationCurve? AnimationCurve
    {
        get => _animationCurve;
        set => _animationCurve = value;
    }

    /// <summary>True when the type can ease: not None, and Custom only with a curve.</summary>
    public bool IsAvailable => _curveType switch
    {
        EasingType.None => false,
        EasingType.Custom => _animationCurve is { length: > 0 },
        _ => Function != null,
    };

    /// <summary>True until the end time of the last <see cref="MoveTo"/>.</summary>
    public bool IsMoving => Now < m_TargetTime;

    private EasingFunction? Function
    {
        get
        {
            if (!m_FunctionLooked)
            {
                m_EasingFunction = EaseMethods.Get(_curveType);
                m_FunctionLooked = true;
            }
            return m_EasingFunction;
        }
    }

    private static double Now => Time.realtimeSinceStartup;

    /// <summary>Starts easing from <paramref name="start"/> to <paramref name="target"/> over <paramref name="time"/> real seconds.</summary>
    public void MoveTo(float start, float target, float time)
    {
        // Checked on every move, not only the first: a custom curve may be given after the first use.
        m_IsEnabled = IsAvailable;
        m_IsInitialized = true;
        startValue = start;
        targetValue = target;
        double now = Now;
        m_StartTime = now;
        m_TargetTime = now + (float.IsFinite(time) && time > 0 ? time : 0);
    }

    /// <summary>The eased value now; exactly the target once the end time has come.</summary>
    public float GetValue()
    {
        double now = Now;
        if (!m_IsInitialized || !m_IsEnabled || m_TargetTime - now <= 0)
            return targetValue;
        float p = (float)((now - m_StartTime) / (m_TargetTime - m_StartTime));
        float f;
        if (_curveType == EasingType.Custom)
        {
            AnimationCurve? curve = _animationCurve;
            if (curve == null || curve.length == 0)
                return targetValue;
            float first = curve.keys[0].time, last = curve.keys[^1].time;
            f = curve.Evaluate(first + (last - first) * p);
        }
        else
        {
            f = Function!(0, 1, p);
        }
        Value = f;
        return startValue + (targetValue - startValue) * f;
    }

    /// <summary>Freezes the value where it is now: start and target both become it.</summary>
    public void Stop()
    {
        float v = GetValue();
        startValue = v;
        targetValue = v;
        m_StartTime = 0;
        m_TargetTime = 0;
    }
}
