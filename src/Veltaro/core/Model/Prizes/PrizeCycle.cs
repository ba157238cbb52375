namespace Veltaro;

/// <summary>
/// The rhythm of a prize button that comes and goes: hidden for the interval, then shown for the stay with a
/// countdown, then hidden again. Not live (no prize, module locked, a guide showing) hides it and starts over; while
/// the prize dialog is open during the hidden part the interval is held at its start. A press under way on the shown
/// button holds the end of its stay, so the button never goes from under the finger.
/// </summary>
public struct PrizeCycle
{
    /// <summary>Seconds into the current cycle.</summary>
    public float timer;

    /// <summary>Advances by one frame; true while the button shows, with the seconds of the stay left.</summary>
    public bool Step(bool live, float deltaTime, float interval, float stay, bool dialogShown, out float remaining, bool pressHeld = false)
    {
        remaining = 0;
        if (!live)
        {
            timer = 0;
            return false;
        }
        float cycle = interval + stay;
        // shown and pressed: the stay ends only once the press has landed
        timer = pressHeld && timer > interval ? MathF.Min(timer + deltaTime, cycle) : timer + deltaTime;
        if (timer > cycle)
        {
            timer = 0;
            return false;
        }
        if (timer > interval)
        {
            remaining = cycle - timer;
            return true;
        }
        if (dialogShown)
            timer = 0;
        return false;
    }

    /// <summary>A new cycle (after a granted prize).</summary>
    public void Restart() => timer = 0;
}
