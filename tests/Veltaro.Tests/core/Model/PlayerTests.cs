/*
 * Covers the player's wallet, the daily counters and the JSON export. The player is a singleton
 * that reads its local time through Player.LocalNow, which the constructor points at a field, so a
 * test moves the day by assigning that field. Coin messages are gathered by a listener on the
 * GameManager, and tests step the host before looking at them. Counters live in the engine
 * preferences beside a stored day, and most counter tests compare that day with a shifted clock.
 * The context is reset before and after each test, since this state is static.
 */
using Veltaro.Engine;

namespace Veltaro.Tests;

public sealed class PlayerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<BaseMessage> _coins = new();
    /// <summary>
    /// Ten minutes before midnight, so adding 15 minutes lands at 00:05 on 19 December.
    /// </summary>
    private DateTime _today = new(2026, 12, 18, 23, 50, 0);

    public PlayerTests()
    {
        GameContext.Reset();
        // The lambda reads the field at each call, so a later change of _today reaches a player
        // that already exists.
        Player.LocalNow = () => _today;
        new GameObject("gm").AddComponent<GameManager>();
        GameManager.SafeAddListener<CoinsChangedMessage>(m => { _coins.Add(m); return true; });
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    [Fact]
    public void AFirstLaunch_StartsFromTheConfiguredWallet_WithoutMessages()
    {
        Player p = Player.CreateSingleton();
        Assert.Same(p, Player.CreateSingleton());
        Assert.Equal((100, 100, 1), (p.Coins, p.TechValue, p.Leaders));
        _host.Step();
        Assert.Empty(_coins);
    }

    [Fact]
    public void RemovingMoreThanHeld_LeavesZero_AndAnnouncesTheChange()
    {
        Player p = Player.CreateSingleton();
        p.RemoveCoins(80);
        p.RemoveCoins(30);
        _host.Step();
        Assert.Equal(0, p.Coins);
        // The wallet starts at 100, so the first removal leaves 20 and the second asks for 30. The
        // message reports the real change, 20 to 0, and not the amount asked for.
        var last = (CoinsChangedMessage)_coins[^1];
        Assert.Equal((20, 0), (last.oldValue, last.newValue));
        p.AddCoins(int.MaxValue);
        // The sum would overflow an int here; the wallet stays at its maximum instead of wrapping
        // to a negative number.
        p.AddCoins(5);
        Assert.Equal(int.MaxValue, p.Coins);
    }

    [Fact]
    public void TheWallet_SurvivesARestartThroughThePreferences()
    {
        Player p = Player.CreateSingleton();
        p.AddCoins(50);
        p.RemoeTechValue(40);
        p.UpdatePlayerPrefs();
        Assert.Equal(150, PreferencesFactory.GetInt("PL.C.I.Coins"));
        PreferencesFactory.Save();
        PrefsData.FlushAll();
        // Both the loaded preferences and the singleton are dropped, so the second player can only
        // get 150 coins (100 + 50) and 60 tech (100 - 40) from what was saved.
        PreferencesFactory.Unload();
        Player.ResetSingleton();
        Player again = Player.CreateSingleton();
        Assert.Equal((150, 60), (again.Coins, again.TechValue));
    }

    [Fact]
    public void DailyCounts_RollOverAtLocalMidnight_WhileTheTotalKeepsGrowing()
    {
        Player p = Player.CreateSingleton();
        for (int i = 0; i < 8; i++)
            p.UpCountToday(Player.CountType.VideoAdvertPlayCount, 1);
        p.SetTodayRewarded(Player.CountType.VideoAdvertPlayCount);
        Assert.Equal(8, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        _today = _today.AddMinutes(15); // past midnight
        // The call returns the new day's count: the 8 of yesterday are cleared before 1 is added,
        // while the total goes from 8 to 9. The rewarded mark belongs to the day too and falls
        // with it.
        Assert.Equal(1, p.UpCountToday(Player.CountType.VideoAdvertPlayCount, 1));
        Assert.Equal(9, p.GetTotalCount(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.False(p.CheckIsTodayRewarded(Player.CountType.VideoAdvertPlayCount));
        // Nothing was ever counted under this type, so the total hands back the caller's default.
        Assert.Equal(-3, p.GetTotalCount(Player.CountType.OfflineTimes, -3));
        Assert.Equal(0, p.GetCountToday(Player.CountType.OfflineTimes, 7)); // reset to 0 by the day check
    }

    [Fact]
    public void DailyCounts_DoNotRollOverWhenTheClockGoesBackAndForth()
    {
        Player p = Player.CreateSingleton();
        p.UpCountToday(Player.CountType.VideoAdvertPlayCount, 5);
        p.SetTodayRewarded(Player.CountType.VideoAdvertPlayCount);
        // The stored day is now one day ahead of the clock. Counts are kept in that case and
        // cleared only once the clock passes the stored day, so going back and forth does not earn
        // a second round of daily rewards.
        _today = _today.AddDays(-1); // the device clock set back a day
        Assert.Equal(5, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        _today = _today.AddDays(1);  // and forward to the same day again
        Assert.Equal(5, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.True(p.CheckIsTodayRewarded(Player.CountType.VideoAdvertPlayCount));
        _today = _today.AddDays(1);  // a new day
        Assert.Equal(0, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
    }

    [Fact]
    public void DailyCounts_OfADaySixtyYearsAhead_CountAsTodaysWithOneLine_AndTheNextDayRollsOver()
    {
        Player p = Player.CreateSingleton();
        _today = _today.AddYears(60); // a launch with the clock sixty years ahead
        p.UpCountToday(Player.CountType.VideoAdvertPlayCount, 5);
        p.SetTodayRewarded(Player.CountType.VideoAdvertPlayCount);
        // The day is stored as two digits each of year, month and day, so 18 December 2086 reads
        // 861218.
        Assert.Equal("861218", EnginePrefs.GetString("today"));

        _today = _today.AddYears(-60);
        // Capturing starts only now, so the single warning expected below comes from the reads
        // after the clock is back.
        using var log = new Veltaro.Tests.framework.LogCapture();
        // today: the counts stay (nothing opens twice), the day is today's again
        Assert.Equal(5, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.True(p.CheckIsTodayRewarded(Player.CountType.VideoAdvertPlayCount));
        // Reading a count was enough to rewrite the stored day. Unlike a day only one ahead, which
        // is left alone, one this far off is replaced, or the counters would stay frozen until
        // 2086.
        Assert.Equal("261218", EnginePrefs.GetString("today"));
        Assert.Single(log.Warnings, w => w.StartsWith("Daily counters' day today stood at 2086-12-18 00:00:00Z", StringComparison.Ordinal));
        // tomorrow rolls over, not sixty years later
        _today = _today.AddMinutes(15);
        Assert.Equal(0, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.False(p.CheckIsTodayRewarded(Player.CountType.VideoAdvertPlayCount));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-1")]
    [InlineData("991340")] // no thirteenth month
    public void DailyCounts_UnderADayThatIsNoDate_AreLoggedAndStartToday(string stored)
    {
        // The player exists before the bad day is written, so it is the read of the count that has
        // to notice it.
        Player p = Player.CreateSingleton();
        EnginePrefs.SetString("today", stored);
        // A count left under the unreadable day; the expected 0 shows that it is discarded and not
        // carried into today.
        EnginePrefs.SetInt("c.today_" + (int)Player.CountType.VideoAdvertPlayCount, 4);
        using var log = new Veltaro.Tests.framework.LogCapture();
        Assert.Equal(0, p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0));
        Assert.Equal("261218", EnginePrefs.GetString("today"));
        Assert.Single(log.Warnings, w => w == "Daily counters: the stored day \"" + stored + "\" is not a date; the counters start today");
    }

    [Fact]
    public void TheExport_IsJsonWithTheFieldsInOrder_AndCountsTheAreasBeforeTheFirstLockedOne()
    {
        // country 60002 is open with areas open, open, locked, open; country 60003 is locked
        const string xml = """
            <samples>
              <sample class="Veltaro.Country" sid="60002" areaIds="1,2,3,4" _startUnlocked="true"/>
              <sample class="Veltaro.Country" sid="60003" areaIds="5"/>
              <sample class="Veltaro.Area" sid="1" _startUnlocked="true"/>
              <sample class="Veltaro.Area" sid="2" _startUnlocked="true"/>
              <sample class="Veltaro.Area" sid="3"/>
              <sample class="Veltaro.Area" sid="4" _startUnlocked="true"/>
              <sample class="Veltaro.Area" sid="5" _startUnlocked="true"/>
            </samples>
            """;
        SampleFactory.RegisterTypes();
        var samples = new SampleFactory();
        samples.SetDocuments(new TextAsset("export.txt", System.Text.Encoding.UTF8.GetBytes(xml)));
        Sample.ItemManager = samples;
        try
        {
            Assert.True(samples.InternalInitialize(), samples.LoadError);
            Player p = Player.CreateSingleton();
            // Area 3 ends the count for 60002, so area 4 adds nothing although it is open. Country
            // 60003 reports 0 although its area 5 is open.
            Assert.Equal("""{"playerId":0,"playerName":"","techValue":100,"coins":100,"data":{"countries":[{"countryId":60002,"areas":2,"score":0},{"countryId":60003,"areas":0,"score":0}]}}""", p.ToString());
        }
        finally
        {
            // The item manager is static, so it is cleared even when an assertion fails; otherwise
            // later tests would see these samples.
            Sample.ItemManager = null;
        }
    }
}
