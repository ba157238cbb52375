namespace Veltaro.Tests.Model.Prizes;

/// <summary>The timed prizes of a country and the soonest-prize query, on the trusted clock.</summary>
public sealed class TimedPrizeTests : IDisposable
{
    private readonly PrizeWorld _p = new();

    public void Dispose() => _p.Dispose();

    [Theory]
    [InlineData(300, 300.0, 0)] // due exactly when its seconds have passed
    [InlineData(301, 300.0, 1)] // one more second shows 00:00:01
    [InlineData(300, 299.9, 1)] // the elapsed time is truncated to whole seconds
    [InlineData(301, 300.9, 1)]
    public void Remaining_IsTheSecondsMinusTheWholeSecondsElapsed(int seconds, double elapsed, int remaining)
    {
        var prize = new FreePrize { seconds = seconds };
        Assert.Equal(remaining, FreePrizeSchedule.Remaining(prize, PrizeWorld.Start, PrizeWorld.Start.AddSeconds(elapsed)));
    }

    [Fact]
    public void ACountryUnlockedTenMinutesAgo_ItsFirstPrizeOfTenMinutesIsDue_OneSecondMoreShowsOneSecond()
    {
        _p.ClaimedAt(PrizeWorld.Start.AddMinutes(-10));
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        Assert.Equal(300 - 600, track.RemainingSeconds(PrizeWorld.Start));
        var ten = new FreePrize { seconds = 600 };
        var tenAndOne = new FreePrize { seconds = 601 };
        Assert.Equal(0, FreePrizeSchedule.Remaining(ten, PrizeWorld.Start.AddMinutes(-10), PrizeWorld.Start));
        Assert.Equal("00:00:01", TimeHelper.ConvertToTimeString(FreePrizeSchedule.Remaining(tenAndOne, PrizeWorld.Start.AddMinutes(-10), PrizeWorld.Start), true));
    }

    [Fact]
    public void WithoutAClaim_TheWaitRunsFromTheUnlockDate()
    {
        Assert.False(PreferencesFactory.HasKey(FreePrizeSchedule.LastTimeKey(_p.Country.sid)));
        Assert.Equal(_p.Country.UnlockedDateTime.ToUniversalTime(), FreePrizeSchedule.LastClaimTime(_p.Country));
    }

    [Fact]
    public void AnEarlyCompletion_PaysNothing_ButNamesThePrizeItWasWatchedFor()
    {
        _p.ClaimedAt(PrizeWorld.Start);
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        int coins = _p.Player.Coins;
        Assert.False(track.TryClaim(PrizeWorld.Start.AddSeconds(299.9), out FreePrize? watched));
        Assert.Equal(98001, watched!.sid);
        Assert.Equal(coins, _p.Player.Coins);
        Assert.Equal(-1, FreePrizeSchedule.LastClaimedId(_p.Country));
        Assert.Same(watched, track.Prize);
    }

    [Fact]
    public void ThreeClaims_EachAfterItsWait_EndTheRun_AndTheNextLaunchFindsNothingLeft()
    {
        _p.ClaimedAt(PrizeWorld.Start);
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        int coins = _p.Player.Coins;
        DateTime t = PrizeWorld.Start;
        foreach (int wait in new[] { 300, 600, 900 })
        {
            // a second early pays nothing, on time pays
            Assert.False(track.TryClaim(t.AddSeconds(wait - 1), out _));
            t = t.AddSeconds(wait);
            Assert.True(track.TryClaim(t, out _));
        }
        Assert.Null(track.Prize);
        Assert.Equal(coins + 30, _p.Player.Coins);
        Assert.False(track.TryClaim(t.AddDays(1), out FreePrize? none));
        Assert.Null(none);
        Assert.Null(TimedFreePrizeTrack.Load(_p.Country).Prize);
        Assert.Equal(98003, FreePrizeSchedule.LastClaimedId(_p.Country));
    }

    [Fact]
    public void SettingTheClockBack_ReopensNothing()
    {
        _p.ClaimedAt(PrizeWorld.Start);
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        Assert.True(track.TryClaim(PrizeWorld.Start.AddSeconds(300), out _));
        // the clock an hour behind the claim: the next prize waits longer, not less
        Assert.True(track.RemainingSeconds(PrizeWorld.Start.AddSeconds(300).AddHours(-1)) > 600);
        Assert.False(track.TryClaim(PrizeWorld.Start.AddHours(-1), out _));
    }

    [Fact]
    public void AClaimDateSixtyYearsAhead_IsBroughtBackToNowWithOneLine_AndTheNextPrizeWaitsItsOwnSeconds()
    {
        // claimed in a launch with the clock sixty years ahead
        _p.ClaimedAt(PrizeWorld.Start.AddYears(60));
        using var log = new Veltaro.Tests.framework.LogCapture();
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        Assert.Equal(PrizeWorld.Start, track.LastReceiveTime);
        Assert.Equal(PrizeClock.Write(PrizeWorld.Start), PreferencesFactory.GetString(FreePrizeSchedule.LastTimeKey(_p.Country.sid)));
        Assert.Single(log.Warnings, w => w.StartsWith("Timed prize date fp.lastTime60002 stood at 2086-12-18 12:00:00Z", StringComparison.Ordinal));
        // the first prize waits its 300 s from now: one second early pays nothing, on time pays
        Assert.Equal(300, track.RemainingSeconds(PrizeWorld.Start));
        Assert.False(track.TryClaim(PrizeWorld.Start.AddSeconds(299), out _));
        Assert.True(track.TryClaim(PrizeWorld.Start.AddSeconds(300), out _));
        Assert.Equal(600, TimedFreePrizeTrack.Load(_p.Country).RemainingSeconds(PrizeWorld.Start.AddSeconds(300)));
    }

    [Fact]
    public void A_launch_with_the_clock_a_day_back_then_one_at_the_true_time_waits_from_the_claim_not_from_a_day_before()
    {
        _p.ClaimedAt(PrizeWorld.Start);
        // a launch with the clock set a day back: the claim stands far ahead and is brought back to that launch's now
        _p.Clock.UtcNow = PrizeWorld.Start.AddDays(-1);
        Assert.Equal(300, TimedFreePrizeTrack.Load(_p.Country).RemainingSeconds(PrizeWorld.Start.AddDays(-1)));
        // the next launch at the true time, ten seconds after the claim: 290 s to wait, not a day's worth paid
        _p.Clock.UtcNow = PrizeWorld.Start.AddSeconds(10);
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        Assert.Equal(PrizeWorld.Start, track.LastReceiveTime);
        Assert.Equal(290, track.RemainingSeconds(PrizeWorld.Start.AddSeconds(10)));
        Assert.False(track.TryClaim(PrizeWorld.Start.AddSeconds(299), out _));
        Assert.True(track.TryClaim(PrizeWorld.Start.AddSeconds(300), out _));
    }

    [Fact]
    public void AClaimDateAFewMinutesAhead_IsBelieved()
    {
        _p.ClaimedAt(PrizeWorld.Start.AddMinutes(5));
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(_p.Country);
        Assert.Equal(PrizeWorld.Start.AddMinutes(5), track.LastReceiveTime);
        Assert.Equal(300 + 300, track.RemainingSeconds(PrizeWorld.Start));
    }

    [Fact]
    public void APrizeWithoutReward_CannotBeOpened_AndIsLoggedOnce()
    {
        using var p = new PrizeWorld(EconomyScene.S("FreePrize", 99990, "countryId=\"60002\" typeId=\"0\" rewardId=\"0\" seconds=\"1\""));
        p.ClaimedAt(PrizeWorld.Start);
        // the three others claimed: the reward-less prize comes next
        PreferencesFactory.SetInt(FreePrizeSchedule.LastIdKey(p.Country.sid), 98003);
        TimedFreePrizeTrack track = TimedFreePrizeTrack.Load(p.Country);
        Assert.Equal(99990, track.Prize!.sid);
        int before = p.W.Scene.Log.Lines.Count(l => l.Text.Contains("99990", StringComparison.Ordinal) && l.Text.Contains("cannot be opened", StringComparison.Ordinal));
        Assert.False(track.CanOpen(out _));
        Assert.False(track.CanOpen(out _));
        int after = p.W.Scene.Log.Lines.Count(l => l.Text.Contains("99990", StringComparison.Ordinal) && l.Text.Contains("cannot be opened", StringComparison.Ordinal));
        Assert.Equal(1, after - before);
    }

    public static TheoryData<int[], string?, int> SoonestCases => new()
    {
        { [], null, 1200 },             // no country has a prize left
        { [300, 100], "b", 1200 },      // the sooner one, held at the floor
        { [5000, 2000], "b", 2000 },    // above the floor: its own wait
        { [-5, 4000], "b", 4000 },      // the due one stands aside; the pending one wins
        { [-5, -9], "b", 1200 },        // two due: the second is a candidate (its wait below the floor)
        { [-5], "a", 1200 },            // only a due one: it is named, with the floor
    };

    [Theory]
    [MemberData(nameof(SoonestCases))]
    public void TheSoonestPrize_AcrossCountries(int[] remaining, string? country, int seconds)
    {
        string[] names = ["a", "b", "c"];
        var pending = remaining.Select((r, i) => (names[i], r));
        (string? item, int left) = FreePrizeSchedule.Pick(pending, FreePrizeSchedule.DefaultPushTime);
        Assert.Equal(country, item);
        Assert.Equal(seconds, left);
    }

    [Fact]
    public void TheSoonestPrize_OfTheShippedStore_NamesTheCountryWithItsWait()
    {
        _p.ClaimedAt(PrizeWorld.Start);
        FreePrizeNotification n = FreePrizeSchedule.GetCountryForSoonRewared(PrizeWorld.Start.AddSeconds(100), 60);
        Assert.Same(_p.Country, n.country);
        Assert.Equal(200, n.remaining);
    }

    [Fact]
    public void APrizeOutOfSidOrder_IsReportedAtLoad()
    {
        using var p = new PrizeWorld(EconomyScene.S("FreePrize", 97500, "countryId=\"60002\" typeId=\"0\" rewardId=\"97001\" seconds=\"1\""));
        Assert.Contains(p.W.Scene.Log.Lines, l => l.Kind == Veltaro.Engine.LogKind.Warning && l.Text.Contains("FreePrize 97500", StringComparison.Ordinal));
    }
}
