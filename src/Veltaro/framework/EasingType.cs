/*
 * Selects the curve an EasingCurve follows: EaseMethods.Get has a function for each number from 1
 * to 33 and returns null for the rest.
 */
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
    /// <summary>
    /// Has no row in the EaseMethods table; EasingCurve evaluates its AnimationCurve instead, and
    /// goes straight to the target when that is missing or has no keys.
    /// </summary>
    Custom = 999,
}
