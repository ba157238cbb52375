using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.play;

/// <summary>The simulated advert of the shipped game reads as a title and a sentence in the player's language.</summary>
public sealed class SimulatedAdvertTests : IDisposable
{
    private readonly CountryPlay _play = new CountryPlay().Start();

    public void Dispose() => _play.Dispose();

    [Theory]
    [InlineData("English", "Simulated advert", "the daily coins", "Close")]
    [InlineData("French", "Publicité simulée", "les pièces du jour", "Fermer")]
    [InlineData("German", "Simulierte Werbung", "die täglichen Münzen", "Schließen")]
    public void ARewardedAdvert_ShowsALocalisedTitleAndWhatItGives_NotItsPlacementName(string language, string title, string reason, string close)
    {
        GlobalLocalisation.SetLanguage(language);
        // Set only by the first callback handed to Show, so it proves that closing the advert
        // reaches the code that grants the reward.
        bool paid = false;
        GameAdvert.Show(AdvertType.DailyCoins, () => paid = true, null, null);
        _play.Host.Step();
        AdvertisingTest advert = AdvertisingTest.Instance!;
        Assert.True(advert.IsDisplaying);
        Assert.Equal(title, advert.Title);
        Assert.Contains(reason, advert.Message);
        // Neither the placement id nor the enum member's name may leak into the sentence the
        // player reads.
        Assert.DoesNotContain(GameAdvert.GetPlacementId(AdvertType.DailyCoins), advert.Message);
        Assert.DoesNotContain(nameof(AdvertType.DailyCoins), advert.Message);
        Button closeButton = advert.gameObject.FindDeep(AdvertisingTest.CloseButtonName)!.GetComponent<Button>()!;
        Assert.Equal(close, UiKit.ButtonLabel(closeButton)!.text);
        _play.Tap(closeButton);
        Assert.True(paid);
        Assert.True(_play.Errors.Errors.Count == 0, string.Join("\n", _play.Errors.Errors));
    }

    [Fact]
    public void AnInterstitial_SaysWhatItIs_NotItsUnitName()
    {
        GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, null, null, null, null);
        _play.Host.Step();
        AdvertisingTest advert = AdvertisingTest.Instance!;
        Assert.True(advert.IsDisplaying);
        Assert.Equal("Simulated advert", advert.Title);
        Assert.DoesNotContain("\"Idle\"", advert.Message);
        // The unit's name is still kept on the advert in Placement; only the message must not
        // quote it.
        Assert.Equal(nameof(InterstitialAdType.Idle), advert.Placement);
        advert.PressClose();
    }
}
