/*
 * Turns an EasingType into a callable easing and computes its values. EasingCurve looks its
 * function up once through Get, keeps the delegate and, while moving, calls it with start 0, end 1
 * and the elapsed share of its time, then scales the result to its own ends. Apart from Linear and
 * Clerp, the functions pass the progress to their Easing counterpart for a fraction, which Blend
 * spreads between the two ends.
 */
namespace Veltaro;

/// <summary>
/// The game's easing functions by name, as (start, end, progress) → value. The curve shapes are the engine's
/// (<see cref="Easing"/>); this class maps them onto a start and an end. Clerp is the one exception: it turns
/// between two angles in degrees the short way round.
/// </summary>
public static class EaseMethods
{
    /// <summary>
    /// Built once when the class is initialised and only read afterwards. A type added to the enum
    /// needs a row here too: without one Get returns null, EasingCurve.IsAvailable is false and the
    /// curve jumps to its target. A key written twice would not throw; the later row would win.
    /// </summary>
    private static readonly Dictionary<EasingType, EasingFunction> Functions = new()
    {
        [EasingType.Linear] = Linear,
        [EasingType.Clerp] = Clerp,
        [EasingType.Spring] = Spring,
        [EasingType.EaseInQuad] = EaseInQuad,
        [EasingType.EaseOutQuad] = EaseOutQuad,
        [EasingType.EaseInOutQuad] = EaseInOutQuad,
        [EasingType.EaseInCubic] = EaseInCubic,
        [EasingType.EaseOutCubic] = EaseOutCubic,
        [EasingType.EaseInOutCubic] = EaseInOutCubic,
        [EasingType.EaseInQuart] = EaseInQuart,
        [EasingType.EaseOutQuart] = EaseOutQuart,
        [EasingType.EaseInOutQuart] = EaseInOutQuart,
        [EasingType.EaseInQuint] = EaseInQuint,
        [EasingType.EaseOutQuint] = EaseOutQuint,
        [EasingType.EaseInOutQuint] = EaseInOutQuint,
        [EasingType.EaseInSine] = EaseInSine,
        [EasingType.EaseOutSine] = EaseOutSine,
        [EasingType.EaseInOutSine] = EaseInOutSine,
        [EasingType.EaseInExpo] = EaseInExpo,
        [EasingType.EaseOutExpo] = EaseOutExpo,
        [EasingType.EaseInOutExpo] = EaseInOutExpo,
        [EasingType.EaseInCirc] = EaseInCirc,
        [EasingType.EaseOutCirc] = EaseOutCirc,
        [EasingType.EaseInOutCirc] = EaseInOutCirc,
        [EasingType.EaseInBounce] = EaseInBounce,
        [EasingType.EaseOutBounce] = EaseOutBounce,
        [EasingType.EaseInOutBounce] = EaseInOutBounce,
        [EasingType.EaseInBack] = EaseInBack,
        [EasingType.EaseOutBack] = EaseOutBack,
        [EasingType.EaseInOutBack] = EaseInOutBack,
        [EasingType.EaseInElastic] = EaseInElastic,
        [EasingType.EaseOutElastic] = EaseOutElastic,
        [EasingType.EaseInOutElastic] = EaseInOutElastic,
    };

    /// <summary>The function of a type (the same instance every call), or null for None, Custom and unknown numbers.</summary>
    public static EasingFunction? Get(EasingType type) => Functions.GetValueOrDefault(type);

    /// <summary>
    /// Start and end blended by an eased fraction. Written as a blend rather than start + (end - start) × f so
    /// that f = 0 and f = 1 give the start and the end exactly, whatever the rounding.
    /// </summary>
    private static float Blend(float start, float end, float f) => start * (1 - f) + end * f;

    /// <summary>
    /// The progress serves as the fraction and is not clamped, so a value past 1 runs beyond the
    /// end: from 0 to 10 at 1.5 gives 0 × -0.5 + 10 × 1.5 = 15.
    /// </summary>
    public static float Linear(float start, float end, float value) => Blend(start, end, value);

    /// <summary>Angles in degrees, turning the short way: from 350 to 10 it passes 0, not 180 (and ends at 370).</summary>
    public static float Clerp(float start, float end, float value)
    {
        // At most one full turn is added or taken, so the change lands within half a turn only
        // when the ends differ by no more than 540 degrees. From 350 to 10 it is -340 + 360 = 20.
        // A difference of exactly 180 is left alone: 0 to 180 turns upward, 180 to 0 downward.
        const float full = 360f, half = 180f;
        float change = end - start;
        if (change < -half)
            change += full;
        else if (change > half)
            change -= full;
        // Blend would head for the end as given, so the corrected change is added to the start
        // instead. The result is not wrapped into 0..360: 10 to 350 passes 0 halfway and finishes
        // at -10.
        return start + change * value;
    }

    public static float Spring(float start, float end, float value) => Blend(start, end, Easing.Spring(value));

    /// <summary>
    /// The fraction depends on the progress alone, so swapping the ends mirrors the values but
    /// keeps the timing: a fraction of 0.25 gives 12.5 from 10 to 20, and 17.5 from 20 to 10.
    /// </summary>
    public static float EaseInQuad(float start, float end, float value) => Blend(start, end, Easing.InQuad(value));

    public static float EaseOutQuad(float start, float end, float value) => Blend(start, end, Easing.OutQuad(value));

    public static float EaseInOutQuad(float start, float end, float value) => Blend(start, end, Easing.InOutQuad(value));

    public static float EaseInCubic(float start, float end, float value) => Blend(start, end, Easing.InCubic(value));

    public static float EaseOutCubic(float start, float end, float value) => Blend(start, end, Easing.OutCubic(value));

    public static float EaseInOutCubic(float start, float end, float value) => Blend(start, end, Easing.InOutCubic(value));

    public static float EaseInQuart(float start, float end, float value) => Blend(start, end, Easing.InQuart(value));

    public static float EaseOutQuart(float start, float end, float value) => Blend(start, end, Easing.OutQuart(value));

    public static float EaseInOutQuart(float start, float end, float value) => Blend(start, end, Easing.InOutQuart(value));

    public static float EaseInQuint(float start, float end, float value) => Blend(start, end, Easing.InQuint(value));

    public static float EaseOutQuint(float start, float end, float value) => Blend(start, end, Easing.OutQuint(value));

    public static float EaseInOutQuint(float start, float end, float value) => Blend(start, end, Easing.InOutQuint(value));

    public static float EaseInSine(float start, float end, float value) => Blend(start, end, Easing.InSine(value));

    public static float EaseOutSine(float start, float end, float value) => Blend(start, end, Easing.OutSine(value));

    public static float EaseInOutSine(float start, float end, float value) => Blend(start, end, Easing.InOutSine(value));

    /// <summary>
    /// Blend meets an end exactly only if the fraction is exactly 0 or 1. EasingCurve does not rely
    /// on that for its landing, as it returns the target itself once the time is up.
    /// </summary>
    public static float EaseInExpo(float start, float end, float value) => Blend(start, end, Easing.InExpo(value));

    public static float EaseOutExpo(float start, float end, float value) => Blend(start, end, Easing.OutExpo(value));

    public static float EaseInOutExpo(float start, float end, float value) => Blend(start, end, Easing.InOutExpo(value));

    public static float EaseInCirc(float start, float end, float value) => Blend(start, end, Easing.InCirc(value));

    public static float EaseOutCirc(float start, float end, float value) => Blend(start, end, Easing.OutCirc(value));

    public static float EaseInOutCirc(float start, float end, float value) => Blend(start, end, Easing.InOutCirc(value));

    public static float EaseInBounce(float start, float end, float value) => Blend(start, end, Easing.InBounce(value));

    public static float EaseOutBounce(float start, float end, float value) => Blend(start, end, Easing.OutBounce(value));

    public static float EaseInOutBounce(float start, float end, float value) => Blend(start, end, Easing.InOutBounce(value));

    /// <summary>
    /// A fraction outside 0..1 is kept, which lets a curve overshoot: -0.1 from 10 to 20 gives 11 -
    /// 2 = 9. A caller whose value must stay between the ends has to clamp it.
    /// </summary>
    public static float EaseInBack(float start, float end, float value) => Blend(start, end, Easing.InBack(value));

    public static float EaseOutBack(float start, float end, float value) => Blend(start, end, Easing.OutBack(value));

    public static float EaseInOutBack(float start, float end, float value) => Blend(start, end, Easing.InOutBack(value));

    public static float EaseInElastic(float start, float end, float value) => Blend(start, end, Easing.InElastic(value));

    public static float EaseOutElastic(float start, float end, float value) => Blend(start, end, Easing.OutElastic(value));

    public static float EaseInOutElastic(float start, float end, float value) => Blend(start, end, Easing.InOutElastic(value));
}
