/*
 * Checks the dialog that raises a building to its next star: the rows that tell what the star
 * brings, the refusals, and the advert tied to a newly opened recipe. Show binds the plot and an
 * optional callback; the raise is then started by the button or by OnClickUpStar.
 */
using Veltaro.Buildings.Components;
using Veltaro.Tests.Model;
using Veltaro.Tests.services;
using Veltaro.UI.Components;

namespace Veltaro.Tests.buildings;

public sealed class UpStarPanelTests : IDisposable
{
    private readonly BuildingPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(false, new[] { UpStarState.newRecipe, UpStarState.raiseProduct, UpStarState.delayTime, UpStarState.raiseUpPrice, UpStarState.resetLevel })]
    [InlineData(true, new[] { UpStarState.raiseProduct, UpStarState.delayTime, UpStarState.raiseUpPrice, UpStarState.resetLevel })]
    public void The_tip_rows_list_the_new_recipe_only_when_the_next_star_opens_one(bool farm, UpStarState[] expected)
    {
        // The mill's star 1 opens a second recipe; the farm has one recipe only.
        Factory f = farm ? _s.World.Farm : _s.World.Mill;
        Building b = _s.World.Place(1, f, 10);
        _s.Stars.Show(_s.World.Plot(1), null);

        BaseContainer rows = _s.Stars.tipsContainer!;
        Assert.Equal(expected.Length, rows.Count);
        Assert.Equal(expected, Enumerable.Range(0, rows.Count).Select(i => ((UpStarTipsBar)rows[i]!).state));
        var first = (UpStarTipsBar)rows[0]!;
        Assert.Equal(farm ? "upStarui.Capacity" : b.GetNextStarRecipe()!.Name, first.nameText!.text);
        // No star is lit yet and two can be gained, one fewer than the three grades.
        Assert.Equal((0, 2, true), (_s.Stars.starGrid!.star, _s.Stars.starGrid.starCount, _s.Stars.starGrid.isUpStar));
        Assert.Equal(f.Name, _s.Stars.nameText!.text);
    }

    [Theory]
    [InlineData(10, 0, false)] // money short
    [InlineData(10, 2, true)]  // no further star
    [InlineData(9, 0, true)]   // not at the maximum level
    public void A_refused_raise_tells_so_and_changes_nothing(int level, int star, bool rich)
    {
        Building b = _s.World.Place(1, _s.World.Farm, level, star);
        // The last two rows get plenty of money, so the star or the level must be what stops them
        // and not the price.
        _s.World.SetMoney(rich ? 1_000_000_000 : b.GetNextUpStarCost().IsZero ? 0 : 10);
        bool called = false;
        _s.Stars.Show(_s.World.Plot(1), () => called = true);
        // Saving first brings the stored data up to date, so whatever a refused raise wrote would
        // show as a difference.
        PreferencesFactory.Save();
        Dictionary<string, string> before = BuildingPanelScene.Stored();
        BigInteger money = _s.World.Money.Value;

        _s.Press(_s.Stars.unStarbutton);

        Assert.Equal((level, star), (b.level, b.star));
        Assert.Equal(money, _s.World.Money.Value);
        Assert.Equal(before, BuildingPanelScene.Stored());
        Assert.False(called);
        Assert.True(_s.Stars.IsDisplaying);
        Assert.Equal(["building.UnStarFail"], _s.Told);
    }

    [Theory]
    [InlineData("closed", true)]
    [InlineData("failed", false)]
    [InlineData("no provider", false)]
    public void The_new_stars_recipe_remembers_its_advert_only_when_one_was_really_shown(string advert, bool remembered)
    {
        Building b = _s.World.Place(1, _s.World.Mill, 10);
        Recipe next = b.GetNextStarRecipe()!;
        next.shouldShowAds = true;
        // Starts from a known false, so a true at the end can come from this raise alone.
        next.isAdvertShown = false;
        _s.World.SetMoney(1_000_000_000);
        var provider = new ScriptedProvider();
        GameAdvert.RegisterAdvertising(advert == "no provider" ? null : provider);
        try
        {
            _s.Stars.Show(_s.World.Plot(1), null);
            _s.Stars.OnClickUpStar();
            // The star is gained before the advert reports back; its outcome decides whether
            // isAdvertShown is set. Without a provider no callback comes and the flag stays false.
            Assert.Equal(1, b.star);
            if (advert == "closed")
                provider.InterstitialClose!();
            else if (advert == "failed")
                provider.InterstitialError!();

            Assert.Equal(remembered, next.isAdvertShown);
        }
        finally
        {
            // The provider is registered statically, so it is cleared even on failure to keep it
            // out of later tests.
            GameAdvert.ResetState();
        }
    }
}
