/*
 * Exercises three features that hang on the local day: the daily coins, the mute of the
 * instant-cash offer, and the props shop beside them. PrizeWorld supplies a manual clock whose
 * local time equals UTC, so a test sets the clock and then loads or reads the feature under test.
 * The coins and the mute each keep a date in the preferences and compare it with the clock on
 * reading, and a date too far ahead is corrected with a warning. The shop tests check that coins
 * or held props are taken only when the prop was applied.
 */
namespace Veltaro.Tests.Model.Prizes;

/// <summary>The daily coins, the instant-cash mute and buying and using props, on the trusted clock's local day.</summary>
public sealed class DailyAndInstantCashTests : IDisposable
{
    private readonly PrizeWorld _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The parsed value has no UTC kind, but DateTime equality compares ticks only, so it can be
    /// compared with the clock's UTC values.
    /// </summary>
    private DateTime At(string local) => DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void FirstRun_TheCoinsAreThereAtOnce_AndTodaysMidnightIsStored()
    {
        DailyCoins d = DailyCoins.Load();
        Assert.True(d.IsPrizeAvailable);
        // The stored moment is today's midnight, already twelve hours past at the noon start,
        // which is why the first claim is open at once.
        Assert.Equal(PrizeClock.Write(PrizeWorld.Start.Date), PreferencesFactory.GetString(DailyCoins.kNextFreePrize));
    }

    [Theory]
    [InlineData("2026-12-18 00:00:00")]
    [InlineData("2026-12-18 12:00:00")]
    [InlineData("2026-12-18 23:59:59")]
    public void AClaimAtAnyTimeOfTheDay_OpensTheNextAtMidnight(string when)
    {
        _p.Clock.UtcNow = At(when);
        DailyCoins d = DailyCoins.Load();
        int coins = _p.Player.Coins;
        Assert.True(d.TryClaim(_p.Player));
        Assert.Equal(coins + DailyCoins.Coins, _p.Player.Coins);
        // The wait runs to the next calendar midnight and is not a fixed 24 hours: a claim at
        // 23:59:59 waits one second, one at 00:00:00 a whole day.
        Assert.Equal(At("2026-12-19 00:00:00"), d.NextFreePrizeAvailable);
        // the same day: refused; the stroke of midnight: open
        Assert.False(d.TryClaim(_p.Player));
        _p.Clock.UtcNow = At("2026-12-19 00:00:00");
        // The boundary is inclusive: the prize opens when the clock equals the stored time, not
        // one tick later.
        Assert.True(d.IsPrizeAvailable);
        Assert.Equal(TimeSpan.Zero, d.TimeToPrize);
        // the countdown's "open" text needs s < 0: at s = 0 it still reads 00:00:00
        Assert.Equal("00:00:00", TimeHelper.ConvertToTimeString(d.TimeToPrize.TotalSeconds, true));
    }

    [Fact]
    public void ADoubledCompletion_PaysOnce()
    {
        DailyCoins d = DailyCoins.Load();
        int coins = _p.Player.Coins;
        Assert.True(d.TryClaim(_p.Player));
        Assert.False(d.TryClaim(_p.Player));
        Assert.Equal(coins + DailyCoins.Coins, _p.Player.Coins);
    }

    [Theory]
    [InlineData("tomorrow")]
    [InlineData("")]
    [InlineData("19/12/2026 00:00:00")]
    public void AnUnreadableStoredTime_FallsBackToTheNextMidnight(string stored)
    {
        PreferencesFactory.SetString(DailyCoins.kNextFreePrize, stored);
        DailyCoins d = DailyCoins.Load();
        // Text that does not parse counts as a claim made today, so damaged data costs the player
        // a wait and does not hand out coins. The day-first form is refused too, although a person
        // could read it.
        Assert.Equal(PrizeWorld.Start.Date.AddDays(1), d.NextFreePrizeAvailable);
        Assert.False(d.IsPrizeAvailable);
    }

    [Fact]
    public void ANextClaimSixtyYearsAhead_IsBroughtBackToTheNextMidnight_WithOneLine()
    {
        // claimed in a launch with the clock sixty years ahead: its next claim was that day's next midnight
        PreferencesFactory.SetString(DailyCoins.kNextFreePrize, PrizeClock.Write(At("2086-12-19 00:00:00")));
        using var log = new Veltaro.Tests.framework.LogCapture();
        DailyCoins d = DailyCoins.Load();
        // that claim counts as today's: the next opens at tonight's midnight, not in sixty years
        Assert.Equal(At("2026-12-19 00:00:00"), d.NextFreePrizeAvailable);
        // Loading also writes the corrected time back, so a later load finds a plausible date and
        // has nothing to correct.
        Assert.Equal(PrizeClock.Write(At("2026-12-19 00:00:00")), PreferencesFactory.GetString(DailyCoins.kNextFreePrize));
        Assert.Single(log.Warnings, w => w.StartsWith("Daily coins' next claim DailyAdvert.NextCoins stood at 2086-12-19 00:00:00Z", StringComparison.Ordinal));
        Assert.False(d.TryClaim(_p.Player));
        _p.Clock.UtcNow = At("2026-12-19 00:00:00");
        // A fresh load, so the claim rests on the stored time and not on the object that made the
        // correction.
        Assert.True(DailyCoins.Load().TryClaim(_p.Player));
    }

    [Fact]
    public void TheMute_AtTheYearsEnd_ClearsOnNewYearsDay()
    {
        _p.Clock.UtcNow = At("2026-12-31 22:00:00");
        InstantCashMute.Set(true);
        Assert.False(InstantCashMute.IsShow);
        _p.Clock.UtcNow = At("2026-12-31 23:59:59");
        Assert.False(InstantCashMute.IsShow);
        _p.Clock.UtcNow = At("2027-01-01 00:00:00");
        // The mute ends on a full date, 1 January 2027. A bare day number would fail here, since
        // day 1 is smaller than day 365.
        Assert.True(InstantCashMute.IsShow);
        Assert.False(InstantCashMute.IsMuted);
    }

    [Fact]
    public void TheMute_SetOnAClockSixtyYearsAhead_ClearsOnceTheClockIsBack()
    {
        _p.Clock.UtcNow = At("2086-12-18 12:00:00");
        InstantCashMute.Set(true);
        using var log = new Veltaro.Tests.framework.LogCapture();
        _p.Clock.UtcNow = At("2026-12-18 12:00:00");
        // A mute reaches no further than tomorrow, so an end of 19 December 2086 seen from 2026
        // cannot be genuine and is dropped.
        Assert.True(InstantCashMute.IsShow);
        Assert.False(InstantCashMute.IsMuted);
        Assert.Single(log.Warnings, w => w.Contains("2086-12-19 stood after tomorrow", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMute_SetForTheHundredthDay_HidesOnThe99th_ShowsOnThe100th()
    {
        // 1 January plus 98 days is day 99 of the year, so the mute set here ends on day 100.
        _p.Clock.UtcNow = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc).AddDays(98);
        InstantCashMute.Set(true);
        Assert.Equal(100, InstantCashMute.MutedUntil!.Value.DayOfYear);
        Assert.False(InstantCashMute.IsShow);
        _p.Clock.UtcNow = _p.Clock.UtcNow.AddDays(1);
        Assert.True(InstantCashMute.IsShow);
    }

    [Fact]
    public void TheMute_IsNotPushedOnByLaterLaunches()
    {
        InstantCashMute.Set(true);
        // Kept as text to show that a relaunch leaves the stored end alone; if each launch moved
        // it to the next tomorrow, the mute would never run out.
        string day = PreferencesFactory.GetString(InstantCashMute.TomorrowKey);
        // next day, next launch: reading the choice leaves it as the toggle set it, and it has cleared
        _p.Clock.UtcNow = _p.Clock.UtcNow.AddDays(1);
        _p.W.Relaunch();
        Assert.Equal(day, PreferencesFactory.GetString(InstantCashMute.TomorrowKey));
        Assert.True(InstantCashMute.IsShow);
        _p.W.Relaunch();
        Assert.True(InstantCashMute.IsShow);
    }

    [Theory]
    [InlineData(20, true)]  // exactly enough
    [InlineData(19, false)] // one short
    public void BuyingAProp_TakesItsPriceOnlyWhenTheCoinsCoverIt(int coins, bool bought)
    {
        SellingPriceProp triple = _p.Samples.Get<SellingPriceProp>(PrizeWorld.Triple)!;
        _p.SetCoins(coins);
        PropsOutcome outcome = PropsShop.Buy(triple, _p.Country, _p.Player);
        Assert.Equal(bought ? PropsOutcome.Done : PropsOutcome.NotEnoughCoins, outcome);
        // The price is 20: with 20 coins nothing is left, with 19 the purchase is refused and all
        // 19 stay.
        Assert.Equal(bought ? 0 : coins, _p.Player.Coins);
        Assert.Equal(bought, _p.Country.Effects.GetProps(3) != null);
        // A bought prop takes effect at once and does not pass through the held count, which stays
        // 0 either way.
        Assert.Equal(0, triple.Count);
    }

    [Fact]
    public void APropThatFailsToApply_KeepsTheCoins_AndTheHeldCount()
    {
        // The multiplier of 0 is what makes applying fail. The 50 coins cover the price of 5, so
        // the outcome cannot be confused with a lack of money.
        var broken = new SellingPriceProp { multiplier = 0, duration = 600, price = 5 };
        _p.SetCoins(50);
        Assert.Equal(PropsOutcome.Failed, PropsShop.Buy(broken, _p.Country, _p.Player));
        Assert.Equal(50, _p.Player.Coins);
        broken.Add(1);
        Assert.Equal(PropsOutcome.Failed, PropsShop.Use(broken, _p.Country));
        // The held prop is given up only after it has been applied, so a failed use leaves the
        // count at 1.
        Assert.Equal(1, broken.Count);
    }

    [Fact]
    public void UsingAHeldProp_TakesOne_AndNoneHeldIsRefused()
    {
        SellingPriceProp triple = _p.Samples.Get<SellingPriceProp>(PrizeWorld.Triple)!;
        triple.Add(1);
        Assert.Equal(PropsOutcome.Done, PropsShop.Use(triple, _p.Country));
        Assert.Equal(0, triple.Count);
        Assert.Equal(PropsOutcome.NoneHeld, PropsShop.Use(triple, _p.Country));
    }
}
