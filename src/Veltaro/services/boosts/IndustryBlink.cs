namespace Veltaro.Boosts.Components;

/// <summary>
/// The industry row's blinking in the last seconds of the chain buff: white while more than <see cref="residue"/>
/// seconds are left, then the colour swings between <see cref="faded"/> and white.
/// </summary>
public sealed class IndustryBlink
{
    /// <summary>Seconds before the end at which the row blinks.</summary>
    public float residue = 5f;

    /// <summary>The faded end of the swing: white with alpha 0.</summary>
    public Color faded = new(255, 255, 255, 0);

    public float industryTimer;
    public bool isDirection;

    /// <summary>The colour now, with <paramref name="secondsLeft"/> of the buff left, after a frame of <paramref name="deltaSeconds"/>.</summary>
    public Color Step(float secondsLeft, float deltaSeconds)
    {
        if (secondsLeft > residue)
        {
            industryTimer = 0;
            return Color.White;
        }
        industryTimer += deltaSeconds;
        float t = Math.Min(1f, industryTimer);
        if (isDirection)
        {
            Color c = Color.Lerp(faded, Color.White, t);
            if (c.a > 0.9f)
            {
                isDirection = false;
                industryTimer = 0;
            }
            return c;
        }
        Color d = Color.Lerp(Color.White, faded, t);
        if (d.a < 0.1f)
        {
            isDirection = true;
            industryTimer = 0;
        }
        return d;
    }
}
