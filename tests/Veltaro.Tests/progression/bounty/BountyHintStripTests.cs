/*
 * Drives a BountyHintStrip in fixed steps of 1/60 s and checks the order and timing of what it
 * reports. The constructor hooks the strip's callbacks so that they write into one list, and Run
 * moves the clock and the strip together. The tests alternate offers, state changes and Run, then
 * compare that list and the strip's own state.
 */
using Veltaro.Bounty.Components;

namespace Veltaro.Tests.progression;

/// <summary>The bounty button's hint routine on a clock of the test's own.</summary>
public sealed class BountyHintStripTests
{
    private readonly BountyHintStrip _strip = new();
    private readonly List<string> _seen = new();
    private float _clock;

    public BountyHintStripTests()
    {
        // The clock moves before Step runs, so an event in the very first step is stamped 0.02,
        // which is 1/60 rounded.
        _strip.setStatus = on => _seen.Add(_clock.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + (on ? " in" : " out"));
        _strip.writeInfo = r => _seen.Add("info " + r.recipeId);
        _strip.showDone = on => { if (on) _seen.Add("done"); };
    }

    private void Run(float seconds)
    {
        const float dt = 1f / 60;
        // The small tolerance keeps rounding in the summed float from adding a step: Run(1) makes
        // 60 steps, not 61.
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            _clock += dt;
            _strip.Step(dt);
        }
    }

    [Fact]
    public void AMetRequirement_LeavesTwoSecondsLater_AndTheNextUnmetFollows_ThenTheDoneNote()
    {
        var first = new BountyTaskRely { recipeId = 1 };
        var second = new BountyTaskRely { recipeId = 2 };
        _strip.Offer(first);
        Run(1);
        Assert.Same(first, _strip.OnShow);
        Assert.Equal(["0.02 in", "info 1"], _seen);
        // unmet and alone: it stays on show; offering it again while it waits changes nothing
        _strip.Offer(first);
        Run(2);
        Assert.Empty(_strip.Queue);
        first.isFinish = true;
        Run(0.1f);
        Assert.EndsWith(" out", _seen[^1]);
        int shown = _seen.Count;
        // Nothing may be reported during these 1.8 s; the 0.3 s after them bring the time since
        // the requirement was met to 2.2 s, past the two-second wait.
        Run(1.8f);
        Assert.Equal(shown, _seen.Count);
        Run(0.3f);
        Assert.True(_strip.bountyTaskRelies[first]);
        // the next refresh offers the next unmet requirement
        _strip.Offer(second);
        Run(1);
        Assert.Same(second, _strip.OnShow);
        Assert.Contains("info 2", _seen);
        second.isFinish = true;
        Run(2.5f);
        // nothing left: the done note after 0.7 s
        Run(1);
        Assert.Equal("done", _seen[^1]);
    }

    [Fact]
    public void AnUnmetRequirement_GivesWayWhenAnotherIsQueued_AndComesBackWhenOfferedAgain()
    {
        var a = new BountyTaskRely { recipeId = 1 };
        var b = new BountyTaskRely { recipeId = 2 };
        _strip.Offer(a);
        _strip.Offer(b);
        Run(1);
        Assert.Same(b, _strip.OnShow);
        Assert.True(_strip.bountyTaskRelies[a]);
        _strip.Offer(a);
        Assert.Single(_strip.Queue);
        Run(1);
        Assert.Same(a, _strip.OnShow);
        _strip.isRefreshText = true;
        int infos = _seen.Count(s => s == "info 1");
        // Thirty steps follow, yet one more write is expected, so the flag must cause a single
        // rewrite and not one per step.
        Run(0.5f);
        Assert.Equal(infos + 1, _seen.Count(s => s == "info 1"));
    }
}
