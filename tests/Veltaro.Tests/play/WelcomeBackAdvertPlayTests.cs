using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Offline.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The welcome-back offer's advert on the shipped game: during the offer's wait its advert button looks as
/// unavailable as the collect button, and once pressable its simulated advert names the factor the button shows
/// and says which answer pays.
/// </summary>
public sealed class WelcomeBackAdvertPlayTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-welcomeback-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static bool Greyed(GameObject b) => b.GetComponent<Image>()!.material == ResManager.GetGrayMaterial();

    [Fact]
    public void DuringTheWait_TheAdvertButtonLooksUnavailable_ThenItsAdvertNamesTheOffersFactor_AndWhichAnswerPays()
    {
        DateTime wall = new ManualClock().UtcNow;
        using (CountryPlay play = new CountryPlay(_data, clock: new ManualClock { UtcNow = wall }).Start())
        {
            OfflineRewardPlayTests.BuildFarm(play);
            play.Fast();
            play.PlaySeconds(60);
            play.Quit();
        }

        using (CountryPlay play = new CountryPlay(_data, clock: new ManualClock { UtcNow = wall + TimeSpan.FromHours(2) }).Start())
        {
            Assert.True(play.Host.StepUntil(() => OfflineRewardsPanel.Instance is { IsDisplaying: true }, 300), "no offline offer was shown");
            OfflineRewardsPanel panel = OfflineRewardsPanel.Instance!;
            play.Host.Step(10);
            GameObject advert = play.Host.Get(OfflineRewardPlayTests.Advert);
            GameObject collect = play.Host.Get(OfflineRewardPlayTests.Collect);
            // waiting: both look unavailable, and neither takes a press
            Assert.True(Greyed(collect));
            Assert.True(Greyed(advert), "the advert button looks pressable during the wait");
            Assert.False(play.Host.CanClickPath(OfflineRewardPlayTests.Advert, out _), "the advert button takes a press during the wait");

            play.Host.StepSeconds(3.2f);
            Time.timeScale = 0;
            Assert.False(Greyed(advert));
            // the offer's factor: the advert amount over the plain one, as its button says
            int factor = (int)(panel.AdMoneyRewards / panel.moneyRewards).LongValue();
            Assert.Equal(Feedback.Format("btn.offline.ViewAds", factor.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                UiKit.ButtonLabel(advert.GetComponent<Button>()!)!.text);
            play.Host.ClickPath(OfflineRewardPlayTests.Advert);
            play.Host.Step();
            AdvertisingTest ad = AdvertisingTest.Instance!;
            Assert.True(ad.IsDisplaying);
            string reason = Feedback.Format("ad.Reason.OfflineRewards", factor.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Contains(reason, ad.Message);
            Assert.Contains(Feedback.Text("ad.Answers"), ad.Message);
            play.Host.ClickPath(OfflineRewardPlayTests.AdvertClose);
            play.Host.Step(2);
            Assert.False(panel.IsDisplaying);
            Time.timeScale = 1;
            Assert.Empty(play.Errors.Errors);
        }
    }
}
