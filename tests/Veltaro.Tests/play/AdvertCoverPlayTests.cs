/*
 * Plays two purchases in the running game, a factory on an empty plot and the unlocking of a plot,
 * each paid partly by watching an advert. Both tests work out the player's part of the price, hold
 * the money one below it to see the advert button hidden, then one above it to see the button
 * appear. They then press the button, close the advert and check that the purchase went through.
 * SetMoney fixes the balance exactly, so the single coin left at the end proves how much was
 * charged.
 */
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>
/// The build dialog's advert in the shipped game: it covers a quarter of the factory's price, so it is offered only
/// to a player who already holds three quarters of it, and the player pays those three quarters.
/// </summary>
public sealed class AdvertCoverPlayTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public AdvertCoverPlayTests() => _play.CloseAnnouncements();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Empties the balance and then adds the value, so the result does not depend on what was
    /// earned before. Both steps share one hold of EconomyLock, so code taking that lock never sees
    /// the zero in between. The two frames afterwards let the open dialog follow the new amount
    /// before a test reads it.
    /// </summary>
    private void SetMoney(BigInteger value)
    {
        Money money = _play.Country.Money!;
        lock (_play.Country.EconomyLock)
        {
            money.Remove(money.Value);
            money.Add(value);
        }
        _play.Host.Step(2);
    }

    private FactoryBar OpenBuildDialogOnTheFirstFactory()
    {
        DeedButton plot = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: true, IsConstructed: false });
        _play.Tap(plot.GetComponentInChildren<Button>()!);
        BuildPanel build = BuildPanel.Instance!;
        Assert.True(build.IsDisplaying, "the plot did not open the build dialog");
        _play.Host.StepSeconds(0.3f);
        return build.GetFactoryBarByIndex(0)!;
    }

    [Fact]
    public void TheAdvert_IsOfferedFromThreeQuartersOfThePrice_AndThePlayerPaysThoseThreeQuarters()
    {
        Assert.Equal(0.25f, Game.cfg!.advertCoverShare);
        FactoryBar row = OpenBuildDialogOnTheFirstFactory();
        Factory farm = row.factory!;
        BigInteger price = farm.unlockValue.value;
        // Whole-number division rounds the advert's quarter down, so the player's part rounds up:
        // a price of 10 gives 10 - 2 = 8. Below 4 the quarter would be 0 and the part the full
        // price, which is why the next line demands at least 4.
        BigInteger part = price - price / 4;
        Assert.True(price >= new BigInteger(4), "the first factory's price " + price + " is too small to share");

        // short of three quarters: no advert, the money button greyed says what is missing
        SetMoney(part - 1);
        Assert.False(row.advertBuildButton!.activeSelf);
        Assert.True(row.moneyBuildButton!.activeSelf);

        // at three quarters: the advert is offered and says what is still paid
        SetMoney(part + 1);
        Assert.True(row.advertBuildButton.activeSelf);
        Assert.Equal("Advert + " + part.Symbolize(2), row.moneyCountText!.text);
        Deed plot = row.deed!;
        _play.Host.ClickPath(row.advertBuildButton.GetComponentInChildren<Button>()!.gameObject.Path);
        _play.Host.StepUntil(() => AdvertisingTest.Instance is { IsDisplaying: true }, TimeSpan.FromSeconds(10));
        AdvertisingTest.Instance!.PressClose();
        _play.Host.StepSeconds(0.5f);

        Assert.Equal(farm.sid, plot.building.factoryId);
        lock (_play.Country.EconomyLock)
            Assert.Equal(new BigInteger(1), _play.Country.Money!.Value);
        Assert.True(_play.Errors.Errors.Count == 0, string.Join("\n", _play.Errors.Errors));
    }

    [Fact]
    public void APlotsAdvertUnlock_TakesThreeQuartersOfItsPrice()
    {
        DeedButton button = _play.Map.deedButtons.First(b => b.deed is { IsUnlocked: false, IsCanUnlock: true });
        Deed plot = button.deed!;
        BigInteger price = plot.unlockValue.value;
        BigInteger part = price - price / 4;
        // The balance is short before the dialog opens, so this covers a dialog opened without the
        // advert; the later SetMoney checks that the button appears while it stays open.
        SetMoney(part - 1);
        _play.Tap(button.GetComponentInChildren<Button>()!);
        UnlockDeedPanel panel = UnlockDeedPanel.Instance!;
        Assert.True(panel.IsDisplaying, "the plot did not open its unlock dialog");
        _play.Host.StepSeconds(0.3f);
        Assert.False(panel.adverUnlockButton!.gameObject.activeSelf);

        SetMoney(part + 1);
        _play.Host.StepSeconds(0.3f);
        Assert.True(panel.adverUnlockButton.gameObject.activeSelf);
        _play.Host.ClickPath(panel.adverUnlockButton.gameObject.Path);
        _play.Host.StepUntil(() => AdvertisingTest.Instance is { IsDisplaying: true }, TimeSpan.FromSeconds(10));
        AdvertisingTest.Instance!.PressClose();
        _play.Host.StepSeconds(0.5f);

        Assert.True(plot.IsUnlocked);
        lock (_play.Country.EconomyLock)
            Assert.Equal(new BigInteger(1), _play.Country.Money!.Value);
        Assert.True(_play.Errors.Errors.Count == 0, string.Join("\n", _play.Errors.Errors));
    }
}
