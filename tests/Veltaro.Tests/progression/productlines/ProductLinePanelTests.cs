/*
 * Tests the production-line dialog from its arithmetic up to the built panel. The first tests call
 * the layout and highlight functions with plain numbers; the later ones gather the status of a
 * small country and show the panel on it. That country is set up anew for each test from the
 * sample nodes below, three chains of one factory each, and the tests place buildings and set
 * their states before anything is gathered or shown. The panel is built inside a build scope and
 * needs stepped frames before its bars and glow can be read.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.ProductLines.Components;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.ui.productlines;

/// <summary>The production-line dialog's geometry and its reading of the country, on the small country.</summary>
public sealed class ProductLinePanelTests : IDisposable
{
    /// <summary>
    /// Fills in what the nodes have in common: the country, star 0 and the final product whose
    /// chain the node belongs to. The kind's own attributes come in through the last argument.
    /// </summary>
    private static string Node(string kind, int sid, int product, string more) =>
        EconomyScene.S(kind, sid, $"fromCountry=\"60002\" fromStar=\"0\" fromProduct=\"{product}\" {more}");

    // three one-factory chains: wheat, flour and bread
    private static readonly string[] Samples =
    [
        Node("FactoryNode", 7001, 30201, "factoryId=\"40201\" isFinal=\"true\" position=\"150,-150\""),
        Node("ProductNode", 7002, 30201, "productId=\"30201\" position=\"380,-150\""),
        Node("RecipeNode", 7003, 30201, "recipeIds=\"80201\" type=\"1\" position=\"282,-150\" startPosition=\"242,-150\" endPosition=\"322,-150\""),
        Node("FactoryNode", 7011, 30202, "factoryId=\"40202\" isFinal=\"true\" position=\"150,-150\""),
        Node("ProductNode", 7012, 30202, "productId=\"30202\" position=\"380,-150\""),
        Node("RecipeNode", 7013, 30202, "recipeIds=\"80202,80203\" type=\"1\" position=\"282,-150\" startPosition=\"242,-150\" endPosition=\"322,-150\""),
        Node("FactoryNode", 7021, 30203, "factoryId=\"40203\" isFinal=\"true\" position=\"150,-430\""),
    ];

    private readonly CountryWorld _w;

    public ProductLinePanelTests()
    {
        // The factory is set before the world is made, so the country in it can get the game's
        // managers; a later test casts its production-line manager to the game's own type.
        Country.ManagerFactory = new GameCountryManagers();
        _w = new CountryWorld(Samples);
    }

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, 0, 100, 0, 100, 0)]       // left to right
    [InlineData(100, 0, 0, 0, 100, 180)]     // right to left
    [InlineData(0, 0, 0, -100, 100, -90)]    // downwards
    [InlineData(0, -100, 0, 0, 100, 90)]     // upwards
    [InlineData(0, 0, 100, -100, 141.42f, -45)] // down to the right
    [InlineData(0, 0, 100, 100, 141.42f, 45)]   // up to the right
    public void ALink_IsAsLongAsItsEnds_AndTurnedFromStartToEnd(float sx, float sy, float ex, float ey, float length, float rotation)
    {
        (float l, float r) = ProductLineLayout.Link(new Vector2(sx, sy), new Vector2(ex, ey));
        Assert.Equal(length, l, 0.01f);
        // Straight to the left can come out as 180 or -180, which is the same direction, so the
        // sign is dropped within a tenth of a degree of it.
        Assert.Equal(rotation, MathF.Abs(r) > 179.9f ? MathF.Abs(r) : r, 0.01f);
        // the turned left end is the start: the line's left direction turned by r points from the end to the start
        float rad = r * MathF.PI / 180f;
        // For the link down to the right, r is -45 and this gives (-0.707, 0.707), the same as the
        // way from its end (100, -100) back to its start.
        var left = new Vector2(-MathF.Cos(rad), -MathF.Sin(rad));
        Vector2 d = Vector2.Normalize(new Vector2(sx - ex, sy - ey));
        Assert.Equal(d.X, left.X, 0.001f);
        Assert.Equal(d.Y, left.Y, 0.001f);
    }

    [Fact]
    public void TheMap_IsSizedFromItsFactoryNodes_AtLeastTheViewHigh()
    {
        Vector2[] nodes = [new(150, -150), new(610, -430), new(-20, 30)];
        (Vector2 map, Vector2 layers) = ProductLineLayout.MapSize(nodes, new Vector2(184, 184), new Vector2(116, 116), 500);
        // The width is the rightmost node plus half a node and half the other size: 610 + 92 + 58
        // = 760. The height is 430 + 92 + 58 = 580 in the same way, above the view's 500. The node
        // at (-20, 30) adds nothing.
        Assert.Equal(new Vector2(760, 580), layers);
        Assert.Equal(new Vector2(760, 580 + ProductLineLayout.BottomMargin), map);
        // A view of 900 is higher than the 580 the nodes need, so it sets the height.
        Assert.Equal(new Vector2(760, 900), ProductLineLayout.MapSize(nodes, new Vector2(184, 184), new Vector2(116, 116), 900).Layers);
        // Without nodes just the two halves remain, 92 + 58 = 150 both ways.
        Assert.Equal(new Vector2(150, 150), ProductLineLayout.MapSize([], new Vector2(184, 184), new Vector2(116, 116), 0).Layers);
    }

    [Theory]
    [InlineData(3, 524, 132, null)]
    [InlineData(4, 528, 132, null)]
    [InlineData(0, 524, 132, null)]
    [InlineData(5, 524, 0, null)]
    [InlineData(6, 528, 132, 0.5f)]
    public void TheStrip_MovesOneBarAPress_OnlyWhenItsBarsDoNotFit(int count, float view, float bar, float? step)
    {
        // Six bars of 132 take 792, which is 264 more than the view of 528, so one bar is 132 /
        // 264 = 0.5 of the scroll range. Four bars fill 528 exactly and still fit, and a bar width
        // of 0 gives no step.
        float? s = ProductLineLayout.StripStep(count, view, bar);
        Assert.Equal(step.HasValue, s.HasValue);
        if (step.HasValue)
            Assert.Equal(step.Value, s!.Value, 0.001f);
        // The pair is (before, next): neither without a step, just next at the left end and just
        // before at the right end.
        Assert.Equal((false, false), ProductLineLayout.StripArrows(null, 0.5f));
        Assert.Equal((false, true), ProductLineLayout.StripArrows(0.5f, 0));
        Assert.Equal((true, false), ProductLineLayout.StripArrows(0.5f, 1));
    }

    [Theory]
    [InlineData(0.5f, 0, 2, true, 0.25f)]
    [InlineData(2.5f, 2, 4, true, 0.25f)]
    [InlineData(4.5f, 4, 6, true, 0.25f)]
    [InlineData(0.5f, 4, 6, true, 0.75f)]  // the product section's last second is the cycle's first
    [InlineData(1.5f, 4, 6, false, 0)]
    [InlineData(3f, 0, 2, false, 0)]
    public void TheHighlightCycle_TellsEachSectionWhenItRuns(float time, float from, float to, bool inside, float phase)
    {
        (bool inSection, float p) = ProductLinePanel.HighlightSection(time, 5, new Vector2(from, to));
        // The section from 4 to 6 runs past the 5 s cycle, so time 0.5 counts as 5.5 in it: (5.5 -
        // 4) / 2 = 0.75. Time 1.5 would be 6.5 and lies outside. The phase is rounded so that the
        // tuples can be compared exactly.
        Assert.Equal((inside, phase), (inSection, MathF.Round(p, 3)));
    }

    [Fact]
    public void TheStatus_CountsBuiltFactories_RecipesOfProducingBuildings_AndTheirProducts_ButNotALockedArea()
    {
        Building waiting = _w.Place(1, _w.Mill);
        waiting.state = BuildingState.Waiting;
        Building producing = _w.Place(2, _w.Mill);
        producing.state = BuildingState.Producing;
        Building stopped = _w.Place(3, _w.Farm);
        stopped.state = BuildingState.Stopped;
        Building locked = _w.Place(4, _w.Bakery);
        locked.state = BuildingState.Producing;
        // Guards the setup: the bakery is producing, so its absence from the lists means something
        // only while its area is locked.
        Assert.False(_w.SecondArea.IsUnlocked);
        var status = new ProductLineStatus();
        status.Gather(_w.Country);
        // The two mills give one id, and the ids come in the order of placing. The stopped farm
        // still counts as a factory and with its product, but its recipe is missing.
        Assert.Equal([40202, 40201], status.factoryIds);
        Assert.Equal([80202], status.recipeIds);
        Assert.Equal([30202, 30201], status.productIds);
    }

    [Fact]
    public void WithThreeChainsThatFit_BothArrowsAreGrey_AndDoNothing_AndEachChainShowsItsNodes()
    {
        // The farm is built and producing, the mill is unlocked but not built, and flour stays
        // locked. These three states give the plain, grey and silhouette looks checked below.
        _w.Farm.IsUnlocked = true;
        _w.Mill.IsUnlocked = true;
        _w.Wheat.IsUnlocked = true;
        _w.Place(1, _w.Farm).state = BuildingState.Producing;
        ProductLinePanel panel;
        using (EngineCore.BeginBuild())
            panel = ProductLinePanel.Build();
        _w.Scene.Host.Step(2);
        panel.Show(_w.Country);
        _w.Scene.Host.Step(3);
        Assert.Equal(3, panel.finalContainer!.Count);
        Assert.False(panel.beforeButton!.interactable);
        Assert.False(panel.nextToButton!.interactable);
        float at = panel.finalScrollRect!.horizontalNormalizedPosition;
        // Called directly, since the grey button would not pass a press on. The scroll position
        // must stay where it was.
        panel.MoveToNextToFinalProduct();
        Assert.Equal(at, panel.finalScrollRect.horizontalNormalizedPosition);

        // the wheat chain first (star 0, lowest sid): the farm runs its recipe, so its link is lit
        Assert.Equal(30201, panel.shownFinalProduct!.product.sid);
        Assert.Equal(NodeLook.Plain, panel.GetFactoryNodeBar(40201)!.Look);
        Assert.True(Assert.Single(panel.Shown<RecipeNodeBar>(panel.recipeContainer)).isHighlight);
        Assert.True(Assert.Single(panel.Shown<ProductNodeBar>(panel.productContainer)).isHighlight);
        // The width follows the single factory at x 150 with its two halves. The node would need a
        // height of just 300, so the 840 comes from the view.
        Assert.Equal(new Vector2(150 + 92 + 58, 840), panel.factoryContainer!.sizeDelta);

        // the glow: the lit output link in the output part of the cycle, the made product in the product part
        RecipeNodeBar link = panel.Shown<RecipeNodeBar>(panel.recipeContainer).Single();
        ProductNodeBar made = panel.Shown<ProductNodeBar>(panel.productContainer).Single();
        // The timer is set by hand and one step applies it. 2.5 lies in the output part and 4.5 in
        // the product part; 1.5 is past the product part's wrapped end at 1.
        panel.timer = 2.5f;
        _w.Scene.Host.Step();
        Assert.True(link.line_Mask!.gameObject.activeSelf);
        Assert.False(made.glowImage!.gameObject.activeSelf);
        panel.timer = 4.5f;
        _w.Scene.Host.Step();
        Assert.False(link.line_Mask.gameObject.activeSelf);
        Assert.True(made.glowImage.gameObject.activeSelf);
        panel.timer = 1.5f;
        _w.Scene.Host.Step();
        Assert.False(made.glowImage.gameObject.activeSelf);

        // the strip: the flour and bread chains' products are undiscovered, shown as silhouettes; the shown one is checked
        FinalProductBar[] strip = panel.Shown<FinalProductBar>(panel.finalContainer).ToArray();
        Assert.Equal([true, false, false], strip.Select(b => b.checkmark!.activeSelf));
        Assert.Equal([false, true, true], strip.Select(b => b.iconImage!.material == ResManager.GetShadowMaterial()));

        // the flour chain: the mill is not built, its link not lit
        panel.ShowFinalProductLine(((ProductLineManager)_w.Country.productLineManager!).SortFinalProducts[1]);
        // The wheat chain's farm can no longer be found, as the panel holds the nodes of the shown
        // chain alone.
        Assert.Null(panel.GetFactoryNodeBar(40201));
        Assert.Equal(NodeLook.Grey, panel.GetFactoryNodeBar(40202)!.Look);
        Assert.Equal(NodeLook.Silhouette, panel.Shown<ProductNodeBar>(panel.productContainer).Single().Look);
        Assert.False(Assert.Single(panel.Shown<RecipeNodeBar>(panel.recipeContainer)).isHighlight);
        Assert.Equal(_w.Country.Name, panel.nameText!.text);
    }

    [Fact]
    public void ACountryWithoutChains_ShowsAnEmptyPanel_AndWarnsInEnglish()
    {
        // The sample nodes belong to country 60002, so this one has no chains. It is given to the
        // panel directly, and null is passed as the product line to show.
        var other = new Country { sid = 60077 };
        ProductLinePanel panel;
        using (EngineCore.BeginBuild())
            panel = ProductLinePanel.Build();
        _w.Scene.Host.Step(2);
        panel.country = other;
        panel.ShowFinalProductLine(null);
        Assert.Null(panel.shownFinalProduct);
        Assert.Contains(_w.Scene.Log.Warnings, l => l.Contains("no production lines", StringComparison.Ordinal));
        // Nothing is thrown: the panel warns in the log and is left without a single factory node.
        Assert.Equal(0, panel.factoryContainer!.Count);
    }
}
