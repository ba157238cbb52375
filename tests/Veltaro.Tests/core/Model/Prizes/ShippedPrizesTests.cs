/*
 * Checks the shipped prize data country by country, then the icons of the shipped price boosts.
 * The prize test loads the real samples and looks at the count, order and rewards of each of the
 * three prize kinds. The icon test reads the atlas description from the output folder and looks up
 * the name the game computes for each multiplier.
 */
using System.Text.Json;

namespace Veltaro.Tests.Model.Prizes;

/// <summary>The shipped prizes: every country's timed, leader and prop prizes, in sid order, each with a reward, and the boosts' icons.</summary>
public sealed class ShippedPrizesTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedPrizesTests() => _samples = EconomyScene.LoadShipped();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(60002)]
    [InlineData(60003)]
    [InlineData(60004)]
    public void EveryCountry_HasItsPrizes_InSidOrder_EachWithAReward(int country)
    {
        Assert.Empty(_scene.Log.Errors);
        // Matches lines of any level, and by substring, so remarks on LeaderFreePrize and
        // PropFreePrize are caught as well.
        Assert.DoesNotContain(_scene.Log.Lines, l => l.Text.Contains("FreePrize", StringComparison.Ordinal));
        List<FreePrize> timed = _samples.GetListAll<FreePrize>().Where(p => p.countryId == country).ToList();
        Assert.InRange(timed.Count, 3, 5);
        Assert.All(timed, p => Assert.Equal(0, p.typeId));
        Assert.All(timed, p => Assert.InRange(p.seconds, 300, 7200));
        Assert.Equal(timed.Select(p => p.sid).Order(), timed.Select(p => p.sid));
        Assert.All(timed, p => Assert.NotNull(_samples.Get<Reward>(p.rewardId)));

        List<LeaderFreePrize> leaders = _samples.GetListAll<LeaderFreePrize>().Where(p => p.countryId == country).ToList();
        List<PropFreePrize> props = _samples.GetListAll<PropFreePrize>().Where(p => p.countryId == country).ToList();
        Assert.Equal(3, leaders.Count);
        Assert.Equal(3, props.Count);
        // The list must already be ascending as loaded. The manager skips a prize whose sid is
        // below the last one paid, so a prize out of order would never be offered.
        Assert.Equal(leaders.Select(p => p.sid).Order(), leaders.Select(p => p.sid));
        Assert.Equal(props.Select(p => p.sid).Order(), props.Select(p => p.sid));
        Assert.All(leaders, p => Assert.NotNull(p.Reward));
        Assert.All(props, p => Assert.NotEmpty(p.Reward!.props));
        Assert.Contains(leaders, p => p.Reward!.leaderIds.Length > 0);
        // money prizes pay the country's own currency
        Assert.All(timed.Select(p => _samples.Get<Reward>(p.rewardId)!).Where(r => r.moneyValue != null),
            r => Assert.Equal(_samples.Get<Country>(country)!.moneyId, r.moneyValue!.moneyId));
    }

    [Fact]
    public void EveryShippedBoost_HasTheIconOfItsMultiplier()
    {
        string atlas = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, Game.ResourceGroup, "atlases", "props.json"));
        // The atlas file may hold whole-line comments, which JsonDocument rejects by default, so
        // they are removed first. A comment after a value on the same line would still break the
        // parse.
        string json = string.Join("\n", atlas.Split('\n').Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
        JsonElement art = JsonDocument.Parse(json).RootElement.GetProperty("art");
        foreach (SellingPriceProp p in _samples.GetListAll<SellingPriceProp>())
        {
            string name = Veltaro.PropsPanels.Components.PropsArt.EffectIconName(p.multiplier);
            // The game's icon name carries a Props/ prefix that the atlas keys lack, so it is cut
            // off before the lookup.
            Assert.True(art.TryGetProperty(name["Props/".Length..], out _), name);
        }
    }
}
