/*
 * Checks curve evaluation at and outside the keys, the two ready-made shapes, and what adding keys
 * does to the key list. Curves are built and evaluated directly, with no host or frame stepping.
 */
namespace Veltaro.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)] // flat before the first key
    [InlineData(0f, 0f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 4f)]
    [InlineData(9f, 4f)] // flat after the last key
    public void A_curve_passes_through_its_keys_and_is_flat_outside_them(float time, float expected)
    {
        // The keys go in out of time order, and the one at time 1 comes later still, so the order
        // check below proves that the curve sorts them.
        var curve = new AnimationCurve(new Keyframe(2, 10), new Keyframe(0, 0, 5, 5), new Keyframe(3, 4));
        curve.AddKey(1, 5);
        Assert.Equal([0f, 1f, 2f, 3f], curve.keys.Select(k => k.time));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Linear_and_ease_in_out_curves_have_their_shapes()
    {
        AnimationCurve line = AnimationCurve.Linear(0, 2, 4, 10);
        // The slope is (10 - 2) / 4 = 2, so time 1 gives 2 + 2 = 4.
        Assert.Equal(4f, line.Evaluate(1), 4);
        Assert.Equal(8f, line.Evaluate(3), 4);

        AnimationCurve s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 4);
        Assert.True(s.Evaluate(0.1f) < 0.1f && s.Evaluate(0.9f) > 0.9f); // slow at both ends
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it_and_an_empty_curve_is_zero()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3));
        curve.AddKey(1, 2);
        curve.AddKey(1, 7);
        Assert.Equal(1, curve.length);
        // Time 0 lies before the only key, so its value holds there: 7 from the second add, not 2.
        Assert.Equal(7f, curve.Evaluate(0));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1));
    }
}
