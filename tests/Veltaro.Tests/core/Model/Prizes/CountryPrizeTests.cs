/*
 * Tests two prize managers and the timer that shows and hides their button. The managers store the
 * sid of the last prize paid per country, and that one number decides both what is offered next
 * and whether a completion still pays. The next prize is cached until a grant or a call to
 * Invalidate. The timer is tested apart from them, by feeding PrizeCycle fixed frames and noting
 * when its answer changes.
 */
namespace Veltaro.Tests.Model.Prizes;

/// <summary>The leader and prop prizes: their order by sid, one payment per prize, the cached next prize, and the button's rhythm.</summary>
public sealed class CountryPrizeTests : IDisposable
{
    private readonly PrizeWorld _p = new();

    public void Dispose() => _p.Dispose();

    [Fact]
    public void SidsFiveThreeEight_AfterFiveTheNextIsEight_AndThreeIsNeverOffered()
    {
        LeaderFreePrizeManager m = LeaderFreePrizeManager.Instance;
        Assert.Equal(5, m.GetLeaderPrize(_p.Country)!.sid);
        Assert.True(m.RewardPrize(m.GetLeaderPrize(_p.Country)));
        Assert.Equal(8, m.GetLeaderPrize(_p.Country)!.sid);
        // The store holds the sid just paid. Prize 3 is configured between 5 and 8, but lies below
        // the stored 5 and so is passed over.
        Assert.Equal(5, PreferencesFactory.GetInt(LeaderFreePrizeManager.KeyPrefixName + _p.Country.sid));
        // a late completion for the skipped prize pays nothing
        LeaderFreePrize three = _p.Samples.Get<LeaderFreePrize>(3)!;
        int coins = _p.Player.Coins;
        Assert.False(m.RewardPrize(three));
        Assert.Equal(coins, _p.Player.Coins);
        Assert.True(m.RewardPrize(m.GetLeaderPrize(_p.Country)));
        Assert.False(m.IsHasLeaderPrize(_p.Country));
    }

    [Fact]
    public void ADoubledCompletion_PaysOnce()
    {
        LeaderFreePrizeManager m = LeaderFreePrizeManager.Instance;
        LeaderFreePrize five = m.GetLeaderPrize(_p.Country)!;
        int coins = _p.Player.Coins;
        Assert.True(m.RewardPrize(five));
        // The same object is handed in again, but its sid is now the stored one, so it no longer
        // counts as due.
        Assert.False(m.RewardPrize(five));
        Assert.Equal(coins + 10, _p.Player.Coins);
    }

    [Fact]
    public void TheNextPrize_IsKept_UntilAGrantMovesTheCountryOn()
    {
        PropFreePrizeManager m = PropFreePrizeManager.Instance;
        PropFreePrize first = m.GetPropPrize(_p.Country)!;
        // the store changed under the manager: the kept answer stands until asked to look again
        PreferencesFactory.SetInt(m.Key(_p.Country.sid), 15);
        Assert.Same(first, m.GetPropPrize(_p.Country));
        m.Invalidate();
        // With 15 stored as paid, 16 comes next. It is offered even though it has no reward;
        // opening it is what gets refused.
        Assert.Equal(16, m.GetPropPrize(_p.Country)!.sid);
    }

    [Fact]
    public void APrizeWithoutReward_CannotBeOpenedOrPaid_AndIsLoggedOnce()
    {
        PropFreePrizeManager m = PropFreePrizeManager.Instance;
        PropFreePrize empty = _p.Samples.Get<PropFreePrize>(16)!;
        Assert.False(m.CanOpen(empty));
        Assert.False(m.RewardPrize(empty));
        // Both refusals above meet the same missing reward, yet only one line may name it.
        Assert.Equal(1, _p.W.Scene.Log.Lines.Count(l => l.Text.Contains("PropFreePrize 16", StringComparison.Ordinal)));
        // A refused prize does not move the country on.
        Assert.Equal(0, m.LastGranted(_p.Country.sid));
    }

    /// <summary>Frames of 1/60 s until the button changes, from a fresh cycle; the times it showed and hid.</summary>
    private static List<(float at, bool shown, float remaining)> Timeline(float interval, float stay, float seconds, Func<float, bool>? dialogOpen = null)
    {
        var cycle = new PrizeCycle();
        var changes = new List<(float, bool, float)>();
        bool last = false;
        const float dt = 1f / 60f;
        for (int f = 1; f * dt <= seconds; f++)
        {
            // The cycle adds up dt in floats while the recorded time is f * dt, so the two drift
            // apart slightly; the tests allow a few frames for that.
            bool shown = cycle.Step(true, dt, interval, stay, dialogOpen?.Invoke(f * dt) ?? false, out float remaining);
            if (shown != last)
                changes.Add((f * dt, shown, remaining));
            last = shown;
        }
        return changes;
    }

    [Fact]
    public void LeaderPrize_WithTheDefaults_Shows110sIn_Stays30s_ShowsAgain110sLater()
    {
        var t = Timeline(110, 30, 260);
        Assert.Equal(3, t.Count);
        Assert.True(t[0].shown);
        Assert.InRange(t[0].at, 110f, 110.05f);
        Assert.False(t[1].shown);
        Assert.InRange(t[1].at, 140f, 140.05f);
        Assert.True(t[2].shown);
        // The second interval counts from the hiding, not from the first showing: 140 + 110 = 250.
        Assert.InRange(t[2].at, 250f, 250.1f);
    }

    [Fact]
    public void PropPrize_WithTheDefaults_ShowsFrom90To120s_ItsCountdownStartingAt29()
    {
        var t = Timeline(90, 30, 121);
        Assert.Equal(2, t.Count);
        Assert.InRange(t[0].at, 90f, 90.05f);
        // On the first visible frame slightly less than 30 s remain, and the cast to long cuts
        // that down to 29.
        Assert.Equal("00:00:29", TimeHelper.ConvertToTimeString((long)t[0].remaining, true));
        Assert.InRange(t[1].at, 120f, 120.05f);
    }

    [Fact]
    public void TheDialogOpenDuringTheHiddenPart_HoldsTheIntervalAtItsStart_AndNotLiveStartsOver()
    {
        // open from 50 s to 100 s: the interval starts again at 100 s, the button shows at 190 s
        var t = Timeline(90, 30, 200, at => at is > 50 and < 100);
        Assert.InRange(t[0].at, 189.9f, 190.1f);
        // The timer is already past the 90 s interval, so a live cycle would be due to show. Not
        // being live wins, and clears the timer as well.
        var cycle = new PrizeCycle { timer = 95 };
        Assert.False(cycle.Step(false, 0.016f, 90, 30, false, out _));
        Assert.Equal(0, cycle.timer);
    }
}
