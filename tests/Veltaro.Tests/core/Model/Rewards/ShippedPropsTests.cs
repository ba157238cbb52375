/*
 * Checks the game's real prop data instead of rows written for a test, so a change to that data
 * can fail here without any change in code. The scene is created first, by its field initializer,
 * and its log must be free of errors after loading.
 */
namespace Veltaro.Tests.Model.Rewards;

/// <summary>The shipped props: the three price boosts and the two payments of income, each with its picture and texts.</summary>
public sealed class ShippedPropsTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedPropsTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void ThePriceBoosts_AreTwiceForAQuarterHour_ThreeTimesForHalfAnHour_FiveTimesForAnHour()
    {
        Assert.Empty(_scene.Log.Errors);
        // Pairs of multiplier and seconds: 900, 1800 and 3600. The order in which the samples are
        // listed is part of the check.
        Assert.Equal([(2, 900), (3, 1800), (5, 3600)], _samples.GetListAll<SellingPriceProp>().Select(p => (p.multiplier, p.duration)));
    }

    [Fact]
    public void TheInstantPayments_AreOneAndFourHours_WithMinimums_AndEveryPropHasAPriceTextsAndAPicture()
    {
        Assert.Equal([3600, 14400], _samples.GetListAll<InstantMoneyProp>().Select(p => p.seconds));
        Assert.All(_samples.GetListAll<InstantMoneyProp>(), p => Assert.True(p.defaultValue.Sign > 0));
        foreach (Props p in _samples.GetListAll<Props>())
        {
            Assert.True(p.price > 0 && p.quality >= 1, p.ToString());
            // A Name equal to the raw _name fails, so the shown name has to differ from the value
            // stored in the sample.
            Assert.NotEqual(p._name, p.Name);
            Assert.False(string.IsNullOrEmpty(p.Description));
            Assert.True(ResManager.sprites!.IsDrawn(p._icon), p._icon);
        }
    }
}
