/*
 * Checks the production-line dialog against the state of the country: first that its button
 * refuses while the module is locked, then that each chain of the strip shows the right looks.
 * BuildSome prepares a country with built, unbuilt and locked factories, and the two Expected
 * methods work out the look for a node independently of the panel. Messages to the player are
 * collected in _said through the static Feedback.Said event, which Dispose lets go of. The steps
 * of the test build on each other, so their order matters.
 */
using Veltaro.Engine;
using Veltaro.ProductLines.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The production-line dialog on the shipped country screen: opened by its side-column button, every chain picked
/// from the strip, and its nodes coloured by what the country has built and runs.
/// </summary>
public sealed class ProductLinePlayTests : IDisposable
{
    private const string ButtonPath = "HudCanvas/SideColumn/ProductLineButton";
    private const string StripPath = "ProductLinePanel/Canvas/Panel/Body/Strip";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-product-lines-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled from the moment the test subscribes and cleared partway through, so each comparison
    /// covers the messages since then.
    /// </summary>
    private readonly List<string> _said = new();

    public void Dispose()
    {
        // Delegates to the same method of the same list are equal, so this removes the earlier
        // subscription, and does nothing if the test failed before subscribing.
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    /// <summary>Builds the farm and the dairy on the first empty plots, with money given for them (the mill stays unbuilt).</summary>
    private static void BuildSome(CountryPlay play)
    {
        Country c = play.Country;
        foreach (int factoryId in new[] { 40201, 40202, 40203 })
        {
            Factory f = Sample.ItemManager!.Get<Factory>(factoryId)!;
            // Runs for all three factories, the mill included. That leaves the mill unlocked but
            // not built, which is the case that has to look grey and not like a silhouette.
            f.UnlockAndFirstRecipe();
            if (factoryId == 40202 || c.GetHoldToFactoryCount(factoryId) > 0)
                continue;
            // A plot that could be unlocked will do too, because the next line opens it directly
            // and without payment.
            Deed plot = c.AllDeeds().First(d => !d.IsConstructed && (d.IsUnlocked || d.IsCanUnlock));
            plot.IsUnlocked = true;
            lock (c.EconomyLock)
                c.Money!.Add(f.unlockValue.value);
            Assert.True(plot.Build(c, f, advertBuild: false).Done);
        }
    }

    /// <summary>
    /// The lock is tested first: a locked factory is also one the country has none of, and would
    /// come out grey if the order were turned round.
    /// </summary>
    private static NodeLook Expected(Factory f, Country c) =>
        !f.IsUnlocked ? NodeLook.Silhouette : c.GetHoldToFactoryCount(f.sid) == 0 ? NodeLook.Grey : NodeLook.Plain;

    /// <summary>
    /// An unlocked product looks plain only while its rate is above zero, so game time has to be
    /// played before these looks are compared.
    /// </summary>
    private static NodeLook Expected(Product p) =>
        !p.IsUnlocked ? NodeLook.Silhouette : p.ProducePerMinute.Sign <= 0 ? NodeLook.Grey : NodeLook.Plain;

    [Fact]
    public void TheButtonOpensTheDialog_EveryChainCanBePicked_AndItsNodesShowWhatIsBuilt()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        // Subscribed after the start, so that messages from the start-up stay out of the list.
        Feedback.Said += _said.Add;
        play.Host.ClickPath(ButtonPath);
        play.Frames(2);
        Assert.Equal([Feedback.Format("msg.moduleIsLocking01", ProductLineButton.PlotsMissing(), Feedback.Text("lbl.ProductLine"))], _said);
        ProductLinePanel panel = ProductLinePanel.Instance!;
        Assert.False(panel.IsDisplaying);

        BuildSome(play);
        Player.SetModuleUnlocked(GameModule.ProductLine);
        play.Fast(10);
        play.PlaySeconds(6); // production steps compute the rates, the farm and the dairy produce
        play.Fast(1);
        play.Frames(30);
        // Closing one announcement can make room for the next, so closing is repeated with frames
        // in between until the button is clear to press.
        for (int i = 0; i < 10; i++)
        {
            play.CloseAnnouncements();
            play.Frames(5);
        }
        play.Host.ClickPath(ButtonPath);
        play.Frames(20);
        Assert.True(panel.IsDisplaying);
        Country c = play.Country;
        ProductLineManager lines = (ProductLineManager)c.productLineManager!;
        Assert.Equal(lines.SortFinalProducts[0], panel.shownFinalProduct);
        Assert.Equal(c.Name, panel.nameText!.text);
        // the production-line guide finds the strip's first chain
        Assert.Equal("bar_0", Veltaro.Guides.Components.GuideDynamicItemFinder.Find("productlines", 0, true)!.gameObject.name);

        var seen = new HashSet<NodeLook>();
        for (int i = 0; i < lines.SortFinalProducts.Count; i++)
        {
            FinalProduct entry = lines.SortFinalProducts[i];
            string barPath = StripPath + "/StripView/Content/bar_" + i;
            // Bars further along the strip may be out of reach, so each refused tap is followed by
            // a press on the next button. After 20 attempts the loop gives up, and the check of
            // the shown chain fails.
            for (int presses = 0; presses < 20 && !TapIfShown(play, barPath); presses++)
            {
                play.Host.ClickPath(StripPath + "/NextButton");
                play.Frames(2);
            }
            play.Frames(2);
            Assert.Same(entry, panel.shownFinalProduct);
            foreach (FactoryNodeBar bar in panel.Shown<FactoryNodeBar>(panel.factoryContainer))
            {
                Assert.Equal(Expected(bar.factoryNode!.Factory!, c), bar.Look);
                seen.Add(bar.Look);
            }
            foreach (ProductNodeBar bar in panel.Shown<ProductNodeBar>(panel.productContainer))
            {
                Assert.Equal(Expected(bar.productNode!.Product!), bar.Look);
                seen.Add(bar.Look);
            }
            foreach (RecipeNodeBar link in panel.Shown<RecipeNodeBar>(panel.recipeContainer))
            {
                // A link can stand for several recipes, and one constructed building producing any
                // of them is enough to highlight it.
                bool running = link.recipeNode!.recipeIds.Any(id => c.AllDeeds().Any(d => d.IsConstructed && d.building.recipeId == id
                                                                                        && d.building.state == BuildingState.Producing));
                Assert.Equal(running, link.isHighlight);
            }
            Assert.Single(panel.Shown<FactoryBgNodeBar>(panel.factoryBgContainer), b => b.affectObject!.activeSelf);
        }
        // Order sorts the looks by their enum value. All three must have turned up across the
        // chains, otherwise the comparisons above would have left a case untested.
        Assert.Equal([NodeLook.Plain, NodeLook.Grey, NodeLook.Silhouette], seen.Order());
        // a built factory's bar says nothing; the unbuilt mill's says to build it
        _said.Clear();
        panel.ShowFinalProductLine(lines.SortFinalProducts[0]);
        play.Frames(2);
        // the dialog opens on the final factory: drag the map right to the raw goods
        var centre = new System.Numerics.Vector2(360, 500);
        play.Host.Drag(centre, centre + new System.Numerics.Vector2(600, 0), 20);
        play.Frames(5);
        play.Host.Tap(panel.GetFactoryNodeBar(40201)!);
        play.Host.Tap(panel.GetFactoryNodeBar(40202)!);
        Assert.Equal([Feedback.Text("tips.noBuildigAtCountry")], _said);

        // the wheel over the diagram zooms it
        float scale = panel.mapTransform!.localScale.X;
        // The wheel call carries no position, so the pointer is placed over the diagram first.
        play.Host.MovePointer(centre);
        play.Frames(2);
        play.Host.Wheel(-1);
        play.Frames(3);
        Assert.True(panel.mapTransform.localScale.X < scale, "the wheel zooms the diagram out");

        // opened for another country (as the world map does), it shows that country's chains and name
        Country other = Sample.ItemManager!.Get<Country>(60003)!;
        panel.Show(other);
        play.Frames(2);
        Assert.Equal(other.Name, panel.nameText.text);
        // The id and the count below belong to the shipped data of country 60003 and have to
        // follow if its chains change.
        Assert.Equal(30304, panel.shownFinalProduct!.product.sid);
        Assert.Equal(3, panel.finalContainer!.Count);
        Assert.All(panel.Shown<FactoryNodeBar>(panel.factoryContainer), b => Assert.Equal(NodeLook.Silhouette, b.Look));
        Assert.Empty(play.Errors.Errors);
    }

    private static bool TapIfShown(CountryPlay play, string path)
    {
        // A refused click means that the bar cannot be reached yet and the caller may scroll on.
        // Any other exception passes through and ends the test.
        try
        {
            play.Host.ClickPath(path);
            return true;
        }
        catch (ClickRefusedException)
        {
            return false;
        }
    }
}
