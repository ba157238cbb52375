using Veltaro.Engine;
using Veltaro.UI.Components;
using Veltaro.Offline.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The trusted clock of a session that runs on play time: a second of play is a second of the wall, as when a player
/// keeps the game open.
/// </summary>
internal sealed class PlayTimeClock(DateTime start) : ITrustedClock
{
    public DateTime UtcNow => start + TimeSpan.FromSeconds(Time.time);
}

/// <summary>Time spent in another country, paid once when the player comes back, on the shipped game.</summary>
[Slow]
public sealed class TimeAwayPlayTests : IDisposable
{
    private const int First = WorldTravelPlayTests.First;
    private const int Second = WorldTravelPlayTests.Second;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-away-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(95)]
    public void MinutesInTheSecondCountry_AreNotProducedByTheFirstOnItsReturn_AndItsOfferPaysThemOnce(int minutesAway)
    {
        DateTime wall = new ManualClock().UtcNow;
        WorldTravelPlayTests.SaveWithEighteenPlotsAndCoins(_data, 300, new ManualClock { UtcNow = wall });
        // a wide window: with every module of the bottom bar open its last button is past the right edge of a 720 one
        using CountryPlay play = new CountryPlay(_data, width: 900, clock: new PlayTimeClock(wall + TimeSpan.FromMinutes(1))).Start();
        Country first = play.Country;
        Assert.Equal(First, first.sid);
        play.Fast();
        EngineCore.DrawsFrames = false;
        new ScriptedPlayer(play).Play(300);
        BigInteger perMinute = first.MoneyPerMinute;
        Assert.True(perMinute.Sign > 0);

        WorldTravelPlayTests.TravelTo(play, Second);
        play.Frames(4);
        BigInteger atLeaving = first.Money!.Value;
        play.PlaySeconds(minutesAway * 60);
        Assert.Equal(atLeaving, first.Money.Value); // nothing runs the first country while it is not shown

        // back at the speed of play, so the dialog's wait is seconds, not minutes, of production
        Time.timeScale = 1;
        // on the way back the world map tells what the first country has earned since the player left it
        string? earned = null;
        WorldTravelPlayTests.TravelTo(play, First, () =>
            earned = WorldMap.Instance!.counrtyBars.Single(b => b.country?.sid == First).earnedText!.text);
        Assert.True(play.Host.StepUntil(() => CountryProcesser.Instance?.LastOffer is { CountryId: First }, 300), "no offer was computed");
        Assert.True(play.Host.StepUntil(() => OfflineRewardsPanel.Instance is { IsDisplaying: true }, 300), "no offline offer was shown");
        OfflineOffer offer = CountryProcesser.Instance!.LastOffer!;
        const string Head = "Earned since you left: ";
        Assert.StartsWith(Head, earned);
        double rewards = double.Parse(offer.Rewards.ToString(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(IncomeLineTests.ShownRate("+" + earned![Head.Length..] + "/s"), rewards * 0.97, rewards * 1.03);
        play.Host.StepSeconds(3.2f);
        Time.timeScale = 0;
        // before the offer the buildings went on where they stood: at most two minutes of income came in since leaving
        // (the world map, the stock that was in the store), not the minutes away
        BigInteger beforeOffer = first.Money.Value;
        Assert.True(beforeOffer - atLeaving <= perMinute * 2,
            "earned on the return before the offer: " + (beforeOffer - atLeaving) + " with " + perMinute + " a minute, " + minutesAway + " minutes away");
        // the offer pays the time away up to its one-hour cap
        Assert.InRange(offer.CountedSeconds, Math.Min(minutesAway, 60) * 60, Math.Min(minutesAway + 2, 60) * 60);
        play.Host.ClickPath(OfflineRewardPlayTests.Collect);
        play.Host.Step();
        Assert.Equal(beforeOffer + offer.Rewards, first.Money.Value);
        Time.timeScale = 1;
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
    }
}
