/*
 * Maps an Ease value to a curve function through a table built once, when the class is
 * initialised. Callers either fetch the delegate with Get, evaluate by name, or call a curve
 * directly. The functions are pure and share no changing state. Many do not clamp their input, so
 * progress outside 0..1 can give results outside the curve, such as 1.44 from InQuad(1.2).
 */
namespace Veltaro.Engine;

/// <summary>Easing functions: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back and elastic overshoot).</summary>
public static class Easing
{
    private const float Back = 1.70158f;

    private static readonly Func<float, float>[] Functions = BuildFunctions();

    /// <summary>The function of a named curve (cached: the same instance every call).</summary>
    public static Func<float, float> Get(Ease ease)
    {
        // The enum value is the table index; a value outside the table falls back to the entry at
        // index 0 instead of throwing.
        int i = (int)ease;
        return i >= 0 && i < Functions.Length ? Functions[i] : Functions[0];
    }

    public static float Evaluate(Ease ease, float t) => Get(ease)(t);

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;

    /// <summary>
    /// Out curves mirror their In partner, 1 - In(1 - t): at 0.5 this gives 0.75 where InQuad gives
    /// 0.25.
    /// </summary>
    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    /// <summary>
    /// Two half-size curves joined at the middle; both formulas give 0.5 at t = 0.5, so there is no
    /// jump. The other InOut power curves follow the same pattern.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t) => 1 - MathF.Pow(1 - t, 3);

    public static float InOutCubic(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;

    public static float InSine(float t) => 1 - MathF.Cos(t * MathF.PI / 2);

    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2);

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;

    /// <summary>
    /// The subtracted square wins early on, so the result dips to about -0.1 near t = 0.42 before
    /// rising to 1.
    /// </summary>
    public static float InBack(float t) => (Back + 1) * t * t * t - Back * t * t;

    public static float OutBack(float t)
    {
        // Shifting to u = t - 1 mirrors InBack, which moves the overshoot to the end, peaking at
        // about 1.1.
        float u = t - 1;
        return 1 + (Back + 1) * u * u * u + Back * u * u;
    }

    public static float InOutBack(float t)
    {
        // Each half is scaled down by two, so the constant is enlarged to keep the overshoot near
        // 0.1.
        const float c = Back * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
    }

    public static float OutElastic(float t)
    {
        if (t <= 0)
            return 0;
        // The decaying sine is still about 0.0005 above 1 here, so the end is pinned.
        if (t >= 1)
            return 1;
        return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
    }

    public static float OutBounce(float t)
    {
        // Four parabolas of equal steepness. As n equals d squared, the first reaches 1 at t =
        // 1/d, and the added offsets make each later arc start at 1 too. The low points between
        // hits rise: 0.75, 0.9375, 0.984375. For example, t = 0.5 falls in the second arc and
        // gives 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    public static float InQuart(float t) => t * t * t * t;

    public static float OutQuart(float t) => 1 - MathF.Pow(1 - t, 4);

    public static float InOutQuart(float t) => t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;

    public static float InQuint(float t) => t * t * t * t * t;

    public static float OutQuint(float t) => 1 - MathF.Pow(1 - t, 5);

    public static float InOutQuint(float t) => t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;

    // The exponential curves never reach their ends by themselves; the ends are pinned so 0 and 1 map exactly.
    public static float InExpo(float t) => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, 10 * t - 10);

    public static float OutExpo(float t) => t >= 1 ? 1 : t <= 0 ? 0 : 1 - MathF.Pow(2, -10 * t);

    public static float InOutExpo(float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
    }

    /// <summary>
    /// The Max keeps the root's argument from going negative when t slips past 1, which would give
    /// NaN; InCirc(1.01) gives 1.
    /// </summary>
    public static float InCirc(float t) => 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));

    public static float OutCirc(float t) => MathF.Sqrt(MathF.Max(0, 1 - (t - 1) * (t - 1)));

    public static float InOutCirc(float t) => t < 0.5f
        ? (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * t * t))) / 2
        : (MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow(-2 * t + 2, 2))) + 1) / 2;

    public static float InBounce(float t) => 1 - OutBounce(1 - t);

    /// <summary>
    /// Each half runs OutBounce at double speed and half height; t = 0.25 gives (1 - 0.765625) / 2,
    /// about 0.117.
    /// </summary>
    public static float InOutBounce(float t) => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;

    public static float InElastic(float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
    }

    public static float InOutElastic(float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        // With this period the sine is -1 at t = 0.5, so both branches give 0.5 and the halves
        // meet.
        const float c = 2 * MathF.PI / 4.5f;
        return t < 0.5f
            ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c)) / 2
            : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c) / 2 + 1;
    }

    /// <summary>Overshoots and settles like a released spring; progress is clamped to 0..1.</summary>
    public static float Spring(float t)
    {
        // Without the clamp, t above 1 would raise a negative base to the power 2.2 below and give
        // NaN.
        t = Math.Clamp(t, 0, 1);
        // The sine term fades to nothing at t = 1, leaving exactly 1; halfway the result is
        // already about 1.05.
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));
    }

    private static Func<float, float>[] BuildFunctions()
    {
        // Sized by the number of enum members but indexed by their values, so the values must run
        // from 0 without gaps. A new Ease member also needs a line here, or its entry stays null
        // and Evaluate fails on it.
        var f = new Func<float, float>[Enum.GetValues<Ease>().Length];
        f[(int)Ease.Linear] = Linear;
        f[(int)Ease.InQuad] = InQuad;
        f[(int)Ease.OutQuad] = OutQuad;
        f[(int)Ease.InOutQuad] = InOutQuad;
        f[(int)Ease.InCubic] = InCubic;
        f[(int)Ease.OutCubic] = OutCubic;
        f[(int)Ease.InOutCubic] = InOutCubic;
        f[(int)Ease.InSine] = InSine;
        f[(int)Ease.OutSine] = OutSine;
        f[(int)Ease.InOutSine] = InOutSine;
        f[(int)Ease.InBack] = InBack;
        f[(int)Ease.OutBack] = OutBack;
        f[(int)Ease.InOutBack] = InOutBack;
        f[(int)Ease.OutElastic] = OutElastic;
        f[(int)Ease.OutBounce] = OutBounce;
        f[(int)Ease.InQuart] = InQuart;
        f[(int)Ease.OutQuart] = OutQuart;
        f[(int)Ease.InOutQuart] = InOutQuart;
        f[(int)Ease.InQuint] = InQuint;
        f[(int)Ease.OutQuint] = OutQuint;
        f[(int)Ease.InOutQuint] = InOutQuint;
        f[(int)Ease.InExpo] = InExpo;
        f[(int)Ease.OutExpo] = OutExpo;
        f[(int)Ease.InOutExpo] = InOutExpo;
        f[(int)Ease.InCirc] = InCirc;
        f[(int)Ease.OutCirc] = OutCirc;
        f[(int)Ease.InOutCirc] = InOutCirc;
        f[(int)Ease.InBounce] = InBounce;
        f[(int)Ease.InOutBounce] = InOutBounce;
        f[(int)Ease.InElastic] = InElastic;
        f[(int)Ease.InOutElastic] = InOutElastic;
        f[(int)Ease.Spring] = Spring;
        return f;
    }
}
