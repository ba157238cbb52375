namespace Veltaro.Bounty.Components;

/// <summary>
/// The bounty button's hint routine as a small scheduler of its own, stepped with the frame time (or a test's clock):
/// it names the unmet requirements one after the other, 0.7 s into each; a requirement that becomes met leaves the
/// strip 2 s later; when nothing waits it says the task is done. Its outputs are the strip's "Status" and texts,
/// given through the callbacks.
/// </summary>
public sealed class BountyHintStrip
{
    public const float ShowDelay = 0.7f;
    public const float MetDelay = 2f;

    /// <summary>Requirement to true once it has been shown to the end.</summary>
    public readonly Dictionary<BountyTaskRely, bool> bountyTaskRelies = new();

    /// <summary>Requirements waiting to be shown.</summary>
    public readonly Queue<BountyTaskRely> Queue = new();

    /// <summary>The language changed: the shown hint is written again at the next pass.</summary>
    public bool isRefreshText;

    /// <summary>Sets the strip's "Status" (shown or not).</summary>
    public Action<bool>? setStatus;

    /// <summary>Writes the hint of a requirement.</summary>
    public Action<BountyTaskRely>? writeInfo;

    /// <summary>Shows (true) or hides the note that the task is done, writing its text when shown.</summary>
    public Action<bool>? showDone;

    /// <summary>The requirement on show now, or null.</summary>
    public BountyTaskRely? OnShow { get; private set; }

    private IEnumerator<float>? _routine;
    private float _wait;

    /// <summary>Takes the requirements a refresh found unmet: one not yet queued joins; one shown before joins again.</summary>
    public void Offer(BountyTaskRely? firstUnmet)
    {
        if (firstUnmet == null)
            return;
        if (!bountyTaskRelies.TryGetValue(firstUnmet, out bool shown))
        {
            bountyTaskRelies[firstUnmet] = false;
            Queue.Enqueue(firstUnmet);
        }
        else if (shown)
        {
            bountyTaskRelies[firstUnmet] = false;
            Queue.Enqueue(firstUnmet);
        }
    }

    /// <summary>Advances the routine by <paramref name="dt"/> seconds: one pass when no wait is running.</summary>
    public void Step(float dt)
    {
        _routine ??= Routine();
        if (_wait > 0)
        {
            _wait -= dt;
            if (_wait > 0)
                return;
        }
        if (_routine.MoveNext())
            _wait = _routine.Current;
    }

    private IEnumerator<float> Routine()
    {
        bool waiting = false;
        while (true)
        {
            if (isRefreshText && OnShow != null)
                writeInfo?.Invoke(OnShow);
            isRefreshText = false;
            if (Queue.Count == 0 && !waiting)
            {
                yield return ShowDelay;
                showDone?.Invoke(true);
                yield return 0;
                continue;
            }
            showDone?.Invoke(false);
            if (!waiting)
            {
                OnShow = Queue.Dequeue();
                setStatus?.Invoke(true);
                writeInfo?.Invoke(OnShow);
                yield return ShowDelay;
            }
            BountyTaskRely shown = OnShow!;
            if (shown.isFinish)
            {
                setStatus?.Invoke(false);
                yield return MetDelay;
                bountyTaskRelies[shown] = true;
                waiting = false;
            }
            else if (Queue.Count > 0)
            {
                bountyTaskRelies[shown] = true;
                waiting = false;
            }
            else
            {
                waiting = true;
            }
            yield return 0;
        }
    }
}
