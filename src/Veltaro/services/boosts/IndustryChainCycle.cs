namespace Veltaro.Boosts.Components;

/// <summary>
/// The cycle of the industry-chain offer: while the offer may run it is hidden for the interval, then shown for the
/// stay with a falling countdown, then a new cycle starts; whenever it may not run it is hidden and the cycle
/// starts over.
/// </summary>
public sealed class IndustryChainCycle
{
    /// <summary>Seconds into the current cycle.</summary>
    public float timer;

    /// <summary>The offer is on screen.</summary>
    public bool Visible { get; private set; }

    /// <summary>Seconds the shown offer has left (0 while hidden).</summary>
    public float Remaining { get; private set; }

    /// <param name="pressHeld">A press is under way: a shown offer stays until it has landed.</param>
    public void Step(bool mayRun, float deltaSeconds, int interval, int stay, bool pressHeld = false)
    {
        if (!mayRun)
        {
            timer = 0;
            Visible = false;
            Remaining = 0;
            return;
        }
        timer = pressHeld && Visible ? MathF.Min(timer + deltaSeconds, interval + stay) : timer + deltaSeconds;
        if (timer <= interval)
        {
            Visible = false;
            Remaining = 0;
        }
        else if (timer <= interval + stay)
        {
            Visible = true;
            Remaining = interval + stay - timer;
        }
        else
        {
            Visible = false;
            Remaining = 0;
            timer = 0;
        }
    }

    /// <summary>What the prize dialog's countdown starts from: the seconds the offer stays, never below 0.</summary>
    public float Countdown(int interval, int stay) => Math.Max(0, interval - timer + stay);
}
