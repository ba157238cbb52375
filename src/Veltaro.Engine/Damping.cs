namespace Veltaro.Engine;

/// <summary>Smooth approaches shared by scrolling and sound fades.</summary>
public static class Damping
{
    /// <summary>
    /// A critically damped approach of <paramref name="target"/> that reaches it in about
    /// <paramref name="smoothTime"/> seconds and never overshoots; <paramref name="velocity"/> carries the motion
    /// between calls. A non-positive <paramref name="dt"/> leaves the value where it is.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
