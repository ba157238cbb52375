namespace Veltaro;

/// <summary>
/// Whether a press is under way: what pops up by itself (an announcement, the news, an advert) waits while it is,
/// so a press lands on what was on screen when it began and is never taken by a card that came meanwhile. A press
/// is under way while a button or a finger is down, and for a moment after it went down or came up.
/// </summary>
public static class PressGate
{
    /// <summary>Seconds after a press went down or came up during which nothing pops up.</summary>
    public const float MomentSeconds = 0.5f;

    // one host's time of the last press or release, and what waits for the press to land
    private sealed class State
    {
        public double LastEdge = double.NegativeInfinity;
        public readonly Queue<Action> Waiting = new();
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Notes a press that is down, or went down or up, this frame (the input controller calls it every frame).</summary>
    public static void Observe()
    {
        State s = S;
        if (Input.touchCount > 0 || Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0))
        {
            s.LastEdge = Time.unscaledTime;
            return;
        }
        while (s.Waiting.Count > 0 && Time.unscaledTime - s.LastEdge >= MomentSeconds)
        {
            Action show = s.Waiting.Dequeue();
            try
            {
                show();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "A pop-up that waited for a press");
            }
        }
    }

    /// <summary>Runs <paramref name="show"/> now, or once the press under way has landed (in the order asked).</summary>
    public static void WhenLanded(Action show)
    {
        ArgumentNullException.ThrowIfNull(show);
        State s = S;
        if (s.Waiting.Count == 0 && !PressUnderway)
        {
            show();
            return;
        }
        s.Waiting.Enqueue(show);
    }

    /// <summary>A press is down, or one went down or came up less than <see cref="MomentSeconds"/> ago.</summary>
    public static bool PressUnderway
    {
        get
        {
            Observe();
            return Time.unscaledTime - S.LastEdge < MomentSeconds;
        }
    }
}
