/*
 * Checks the easing functions as plain maths and then EasingCurve, which plays them over time. The
 * function tests call EaseMethods directly with a start, an end and a progress from 0 to 1. The
 * curve tests call MoveTo, step the host and read GetValue, so their expected numbers depend on 30
 * steps being half a second.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class EasingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<EasingType> EveryEasing()
    {
        var data = new TheoryData<EasingType>();
        foreach (EasingType t in Enum.GetValues<EasingType>())
        {
            if (t is not (EasingType.None or EasingType.Custom))
                data.Add(t);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEasing))]
    public void Every_easing_starts_at_the_start_and_ends_at_the_end(EasingType type)
    {
        EasingFunction? f = EaseMethods.Get(type);
        Assert.NotNull(f);
        // Asking twice must give the same delegate, not a new one per call.
        Assert.Same(f, EaseMethods.Get(type));
        // The pairs cover a rising range, one that crosses zero, a falling one and one with no
        // distance.
        foreach ((float s, float e) in new[] { (0f, 1f), (-3.5f, 12.25f), (10f, 2f), (7f, 7f) })
        {
            Assert.Equal(s, f(s, e, 0), 5);
            float end = f(s, e, 1);
            // Clerp may end a full turn away from e. For 350 to 10 it ends at 370, and (370 - 10)
            // % 360 + 10 gives 10. The inner + 360 is needed because % keeps the sign of a
            // negative difference.
            if (type == EasingType.Clerp)
                end = ((end - e) % 360 + 360) % 360 + e; // the same angle
            Assert.Equal(e, end, 4);
            Assert.True(float.IsFinite(f(s, e, 0.37f)));
        }
    }

    /// <summary>
    /// The theory above demands a function for all named types but None and Custom, so 34 is a
    /// number without a name.
    /// </summary>
    [Theory]
    [InlineData(EasingType.None)]
    [InlineData(EasingType.Custom)]
    [InlineData((EasingType)34)]
    public void Types_without_a_function_have_none(EasingType type) => Assert.Null(EaseMethods.Get(type));

    /// <summary>
    /// Progress is 1 / heldSeconds, so a longer hold moves back towards the start value 0.05. For 2
    /// s it is 0.5: 0.05 + 2.95 * (1 - sqrt(0.75)) = 0.445.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.445f)]
    [InlineData(2.5f, 0.296f)]
    [InlineData(3f, 0.219f)]
    [InlineData(5f, 0.110f)]
    [InlineData(10f, 0.065f)]
    public void The_long_press_threshold_falls_along_the_circular_ease(float heldSeconds, float threshold) =>
        Assert.Equal(threshold, EaseMethods.EaseInCirc(0.05f, 3f, 1 / heldSeconds), 3);

    [Fact]
    public void The_eases_the_game_uses_follow_their_formulas()
    {
        // Half way, ease-out has covered 1 - 0.5 * 0.5 = 0.75 of the distance: 10 + 0.75 * 10 =
        // 17.5.
        Assert.Equal(17.5f, EaseMethods.EaseOutQuad(10, 20, 0.5f), 4);
        Assert.Equal(0.5f - 0.5f * MathF.Cos(MathF.PI / 4), EaseMethods.EaseInOutSine(0, 1, 0.25f), 5);
        Assert.Equal(370f, EaseMethods.Clerp(350, 10, 1), 4); // the short way, to the same angle
        Assert.Equal(0f, EaseMethods.Clerp(350, 10, 0.5f) % 360, 4); // through 0, not 180
    }

    [Fact]
    public void A_curve_eases_on_real_time_and_ends_exactly_at_its_target()
    {
        _host.Step();
        var curve = new EasingCurve(EasingType.EaseOutQuad);
        Assert.True(curve.IsAvailable);
        Assert.Equal(0f, curve.GetValue()); // idle at its target 0

        Time.timeScale = 0; // paused game: the curve still moves
        curve.MoveTo(10, 20, 1f);
        Assert.True(curve.IsMoving);
        _host.Step(30);
        Assert.Equal(17.5f, curve.GetValue(), 3);
        // Value is the eased fraction before it is mapped onto 10..20.
        Assert.Equal(0.75f, curve.Value, 3);
        // Goes one frame past the full second, so rounding in the summed time cannot leave the
        // move unfinished.
        _host.Step(31);
        Assert.False(curve.IsMoving);
        Assert.Equal(20f, curve.GetValue());
    }

    [Fact]
    public void A_move_of_no_time_gives_the_target_at_once_and_stop_freezes_the_value()
    {
        var curve = new EasingCurve(EasingType.EaseInOutSine);
        curve.MoveTo(3, 8, 0);
        Assert.False(curve.IsMoving);
        Assert.Equal(8f, curve.GetValue());

        curve.MoveTo(0, 100, 1f);
        _host.Step(30);
        float mid = curve.GetValue();
        Assert.Equal(50f, mid, 2);
        curve.Stop();
        Assert.False(curve.IsMoving);
        // Another second would have carried a running move to 100, so an unchanged value proves
        // the stop.
        _host.Step(60);
        Assert.Equal(mid, curve.GetValue());
    }

    [Fact]
    public void Types_without_a_function_jump_to_the_target_and_custom_follows_its_curve()
    {
        var none = new EasingCurve(EasingType.None);
        Assert.False(none.IsAvailable);
        none.MoveTo(0, 5, 1);
        _host.Step(10);
        Assert.Equal(5f, none.GetValue());

        var custom = new EasingCurve(EasingType.Custom);
        Assert.False(custom.IsAvailable);
        // No curve is set yet, so the target is returned without any step.
        custom.MoveTo(0, 5, 1);
        Assert.Equal(5f, custom.GetValue());

        // Keys from time 2 to 6: progress is mapped across them, so halfway reads the curve at time 4.
        custom.AnimationCurve = new AnimationCurve(new Keyframe(2, 0), new Keyframe(4, 0.9f), new Keyframe(6, 1));
        Assert.True(custom.IsAvailable);
        custom.MoveTo(0, 10, 1);
        _host.Step(30);
        // Half a second is progress 0.5, which maps to curve time 2 + 0.5 * 4 = 4. The key there
        // is 0.9, and 0.9 of the way from 0 to 10 is 9.
        Assert.Equal(9f, custom.GetValue(), 3);
    }
}
