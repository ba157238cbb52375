using Veltaro.Engine;

namespace Veltaro;

/// <summary>The easing curves by the numbers stored in scenes and templates (Custom is 999 on purpose).</summary>
public enum EasingType
{
    None = 0,
    Linear = 1,
    Clerp = 2,
    Spring = 3,
    EaseInQuad = 4,
    EaseOutQuad = 5,
    EaseInOutQuad = 6,
    EaseInCubic = 7,
    EaseOutCubic = 8,
    EaseInOutCubic = 9,
    EaseInQuart = 10,
    EaseOutQuart = 11,
    EaseInOutQuart = 12,
    EaseInQuint = 13,
    EaseOutQuint = 14,
    EaseInOutQuint = 15,
    EaseInSine = 16,
    EaseOutSine = 17,
    EaseInOutSine = 18,
    EaseInExpo = 19,
    EaseOutExpo = 20,
    EaseInOutExpo = 21,
    EaseInCirc = 22,
    EaseOutCirc = 23,
    EaseInOutCirc = 24,
    EaseInBounce = 25,
    EaseOutBounce = 26,
    EaseInOutBounce = 27,
    EaseInBack = 28,
    EaseOutBack = 29,
    EaseInOutBack = 30,
    EaseInElastic = 31,
    EaseOutElastic = 32,
    EaseInOutElastic = 33,
    Custom = 999,
}

/// <summary>An eased value between <paramref name="start"/> and <paramref name="end"/> at progress <paramref name="value"/> (0..1).</summary>
public delegate float EasingFunction(float start, float end, float value);

/// <summary>
/// The game's easing functions by name, as (start, end, progress) → value. The curve shapes are the engine's
/// (<see cref="Easing"/>); this class maps them onto a start and an end. Clerp is the one exception: it turns
/// between two angles in degrees the short way round.
/// </summary>
public static class EaseMethods
{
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

    public static float Linear(float start, float end, float value) => Blend(start, end, value);

    /// <summary>Angles in degrees, turning the short way: from 350 to 10 it passes 0, not 180 (and ends at 370).</summary>
    public static float Clerp(float start, float end, float value)
    {
        const float full = 360f, half = 180f;
        float change = end - start;
        if (change < -half)
            change += full;
        else if (change > half)
            change -= full;
        return start + change * value;
    }

    public static float Spring(float start, float end, float value) => Blend(start, end, Easing.Spring(value));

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

    public static float EaseInExpo(float start, float end, float value) => Blend(start, end, Easing.InExpo(value));

    public static float EaseOutExpo(float start, float end, float value) => Blend(start, end, Easing.OutExpo(value));

    public static float EaseInOutExpo(float start, float end, float value) => Blend(start, end, Easing.InOutExpo(value));

    public static float EaseInCirc(float start, float end, float value) => Blend(start, end, Easing.InCirc(value));

    public static float EaseOutCirc(float start, float end, float value) => Blend(start, end, Easing.OutCirc(value));

    public static float EaseInOutCirc(float start, float end, float value) => Blend(start, end, Easing.InOutCirc(value));

    public static float EaseInBounce(float start, float end, float value) => Blend(start, end, Easing.InBounce(value));

    public static float EaseOutBounce(float start, float end, float value) => Blend(start, end, Easing.OutBounce(value));

    public static float EaseInOutBounce(float start, float end, float value) => Blend(start, end, Easing.InOutBounce(value));

    public static float EaseInBack(float start, float end, float value) => Blend(start, end, Easing.InBack(value));

    public static float EaseOutBack(float start, float end, float value) => Blend(start, end, Easing.OutBack(value));

    public static float EaseInOutBack(float start, float end, float value) => Blend(start, end, Easing.InOutBack(value));

    public static float EaseInElastic(float start, float end, float value) => Blend(start, end, Easing.InElastic(value));

    public static float EaseOutElastic(float start, float end, float value) => Blend(start, end, Easing.OutElastic(value));

    public static float EaseInOutElastic(float start, float end, float value) => Blend(start, end, Easing.InOutElastic(value));
}
