/*
 * Checks how guide steps find their targets by text key and how guides start, advance and end, on
 * small scenes built by hand rather than through the full start-up. The constructor gives each
 * test a new host, a GameManager and a log capture, and Dispose takes them down again. List builds
 * the rows that the finder tests search, while GuideTemplates.Build supplies the panel for the
 * tests that run a guide. The shipped document is loaded by ShippedGuides, and its targets are
 * compared with the key forms that IsShippedTarget accepts. A new kind of target in that document
 * therefore needs a matching rule there.
 */
using System.Text;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Guides.Components;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.map.guide;

/// <summary>Hook keys, the dynamic list finder, the zoom step, the guide starters and the shipped guide document.</summary>
public sealed class GuideTargetsTests : IDisposable
{
    private readonly TestHost _host;
    private readonly LogCapture _log;

    /// <summary>
    /// Shared state is reset before the host and the GameManager are created, so both start from a
    /// clean context. The log capture comes last, and tests read its Errors after acting.
    /// </summary>
    public GuideTargetsTests()
    {
        GameContext.Reset();
        _host = new TestHost();
        new GameObject("gm").AddComponent<GameManager>();
        _log = new LogCapture();
    }

    /// <summary>
    /// Undoes the set-up in reverse order, with the shared context reset last, once the host is
    /// gone.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// The key is the identifier, the parents' names in the order given and the event, joined by
    /// underscores. An empty identifier adds no leading underscore, so "" with deed_20201 and build
    /// gives deed_20201_build.
    /// </summary>
    [Theory]
    [InlineData("build", new[] { "deed_3", "Panel" }, "unlock", "build_deed_3_Panel_unlock")]
    [InlineData("", new string[0], "unlock", "unlock")]
    [InlineData("", new[] { "deed_20201" }, "build", "deed_20201_build")]
    [InlineData("module", new string[0], "Warehouse", "module_Warehouse")]
    public void TheKeyJoinsIdentifierParentsAndEvent(string identifier, string[] parents, string eventTarget, string key)
    {
        var go = new GameObject("hooked");
        GuideNodeEvent hook = GuideNodeEvent.On(go, identifier, eventTarget, null, parents.Select(n => new GameObject(n)).ToArray());
        Assert.Equal(key, hook.CuidKey);
        Assert.True(hook.Matches(key));
        // Only the whole key matches: one character more or one fewer must fail, so
        // module_Warehous does not find module_Warehouse.
        Assert.False(hook.Matches(key + "_"));
        Assert.False(hook.Matches(key[..^1]));
    }

    /// <summary>
    /// Builds a list with children bar_0, bar_1 and so on, and puts a finder for the key on it. The
    /// hidden values are child indexes and must be below the child count.
    /// </summary>
    private static GameObject List(string key, int children, params int[] hidden)
    {
        var list = new GameObject("list");
        for (int i = 0; i < children; i++)
            new GameObject("bar_" + i).SetParent(list);
        foreach (int h in hidden)
            list.GetChild(h).SetActive(false);
        GuideDynamicItemFinder.On(list, key);
        return list;
    }

    /// <summary>
    /// The number after the last underscore is the index and what stands before it is the list key,
    /// so dynamic_index_a_b_0 means row 0 of a_b. With bar_1 hidden the shown rows are bar_0,
    /// bar_2, bar_3 and bar_4: index 2 is bar_3 and index 4 is past the end. An index that is no
    /// number, or too large for an int, finds nothing instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("dynamic_index_orders_2", "bar_3")] // the third shown row (bar_1 is hidden)
    [InlineData("dynamic_index_orders_0", "bar_0")]
    [InlineData("dynamic_index_orders_4", null)]
    [InlineData("dynamic_index_orders_x", null)]
    [InlineData("dynamic_index_orders_99999999999", null)]
    [InlineData("dynamic_index_a_b_0", "item")]
    [InlineData("orders_0", null)]
    [InlineData("", null)]
    public void DynamicTargetsFindTheShownRowByIndex(string target, string? found)
    {
        List("orders", 5, 1);
        var ab = new GameObject("ab");
        new GameObject("item").SetParent(ab);
        GuideDynamicItemFinder.On(ab, "a_b");
        _host.Step();
        Assert.Equal(found, CustomGuideTarget.Find(target)?.gameObject.name);
    }

    [Fact]
    public void AFinderCountsEveryChildWithoutTheShownOnlyRule_AndLeavesTheTableWhenDisabled()
    {
        // Only bar_0 is hidden, so getting it at index 0 proves that hidden rows are counted when
        // the last argument is false. Three children give indexes 0 to 2, hence null for 3.
        GameObject list = List("rows", 3, 0);
        _host.Step();
        Assert.Equal("bar_0", GuideDynamicItemFinder.Find("rows", 0, false)?.gameObject.name);
        Assert.Null(GuideDynamicItemFinder.Find("rows", 3, false));
        list.SetActive(false);
        Assert.Null(GuideDynamicItemFinder.Find("rows", 0, true));
    }

    [Fact]
    public void ATemplatesFinderStaysOutOfTheTable_AndItsCopyFindsItsOwnRows()
    {
        Prefabs.Register("FinderProbe", () => List("probe", 2));
        GameObject template = Prefabs.Get("FinderProbe")!;
        _host.Step();
        // the template is never active: the guide must not find rows in it
        Assert.DoesNotContain("probe", GuideDynamicItemFinder.Keys);
        Assert.Null(GuideDynamicItemFinder.Find("probe", 0, false));

        GameObject copy = Prefabs.Instantiate("FinderProbe")!;
        _host.Step();
        // Rows of the template and of the copy share their names, so the test compares the
        // transforms themselves to tell whose row was found.
        Assert.Same(copy.Find("bar_1")!.transform, GuideDynamicItemFinder.Find("probe", 1, true));
        Assert.NotSame(template.Find("bar_1")!.transform, GuideDynamicItemFinder.Find("probe", 1, true));
    }

    [Fact]
    public void AStarterStartsItsGuideOnce_AndARepeatIsLogged()
    {
        // Guide 2 has two nodes, so the single click below moves past the first one without
        // reaching the end of the guide.
        var r = new GuideRegistry { xml = new TextAsset("g", Encoding.UTF8.GetBytes("""<g><sample id="1" type="2"/><sample id="2" type="2"/></g>""")) };
        r.Load();
        Game.guides = r;
        GuidePanel panel = GuideTemplates.Build();
        var starter = new GameObject("start").AddComponent<StartGuide>();
        // The type is set after the component is added but before the host steps; the starter then
        // starts guide 2 by itself during those steps. The direct call further down is thus the
        // second start.
        starter.GuideType = 2;
        _host.Step(3);
        Assert.True(panel.IsDisplaying);
        Assert.True(starter.isStarted);
        panel.OnPointerClick();
        starter.StartGuideType();
        Assert.Contains("Guide 2 was started twice by the same scene", _log.Errors);
    }

    [Fact]
    public void TheZoomStep_CompletesOnlyOnceTheZoomIsReachedAndThePointerReleased()
    {
        var r = new GuideRegistry { xml = new TextAsset("g", Encoding.UTF8.GetBytes("""<g><sample id="1" type="2" target="map_zoom"/><sample id="2" type="2"/></g>""")) };
        r.Load();
        Game.guides = r;
        GuidePanel panel = GuideTemplates.Build();
        Canvas screen = UiKit.Canvas("Screen", null, 0);
        RectTransform content = UiKit.Box(screen.gameObject, "Map", new System.Numerics.Vector2(400, 400));
        // "map" and "zoom" join to map_zoom, the target named by the first node. The hook's target
        // is the transform whose scale the test changes.
        GuideNodeEvent.On<ScaleMapNode>(content.gameObject, "map", "zoom").target = content;
        _host.Step();
        panel.Show(2, false, false);
        Assert.True(_host.StepUntil(() => panel.IsWaitingForPress, 60));

        // The pointer goes down before the scale changes, which separates reaching the zoom from
        // letting go. At 0.9 the step stays, at 0.8 it still waits for the release, and a further
        // pull to 0.7 is set back to 0.8.
        _host.MovePointer(new System.Numerics.Vector2(10, 10));
        _host.PointerDown(new System.Numerics.Vector2(10, 10));
        content.localScale = new System.Numerics.Vector3(0.9f, 0.9f, 1);
        _host.Step(3);
        Assert.Equal(1, panel.currentNode!.Id);
        content.localScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
        _host.Step(3);
        Assert.Equal(1, panel.currentNode!.Id); // still held down
        content.localScale = new System.Numerics.Vector3(0.7f, 0.7f, 1);
        _host.Step();
        Assert.Equal(0.8f, content.localScale.X, 3); // held at the scale that reached the step
        _host.PointerUp(new System.Numerics.Vector2(10, 10));
        _host.Step();
        // Completion is read from the saved progress: the next node of guide 2 is now 2.
        Assert.Equal(2, PreferencesFactory.GetInt(GuideNodeManager.NextKey(2)));
    }

    [Fact]
    public void ThePlotThresholdsStartTheModuleGuidesOnceEach_OneAfterTheOther()
    {
        Game.RegisterContentTypes();
        Game.guides = ShippedGuides();
        GuidePanel panel = GuideTemplates.Build();
        _host.Step();
        GuideHooks.guidePanel = panel;
        var started = new List<int>();
        var cfg = new GameConfiguration();
        // One report of the deedCountWorld plot count starts all five module guides; those that
        // cannot show yet wait in the GuideHooks queue.
        Player.OnFirstCountryPlotCount(cfg.deedCountWorld, cfg);
        // The limit of 40 rounds ends the loop even if a guide never finishes, and the list check
        // below then fails.
        for (int i = 0; i < 40 && (panel.IsDisplaying || GuideHooks.PendingCount > 0); i++)
        {
            Assert.True(_host.StepUntil(() => panel.IsWaitingForPress || !panel.IsDisplaying, 120));
            if (!panel.IsDisplaying)
                break;
            // A type is noted only when it differs from the last one, so a guide with several
            // steps counts once, while one that came back later would appear twice and fail the
            // check.
            if (started.Count == 0 || started[^1] != panel.guideManager!.GuideType)
                started.Add(panel.guideManager!.GuideType);
            // the module buttons are not on this scene: any press continues
            _host.ClickPath("GuidePanel/Canvas/Background");
        }
        Assert.Equal([11, 12, 13, 14, 15], started);
        // Reporting the same count again must start nothing, as these guides have already run.
        Player.OnFirstCountryPlotCount(cfg.deedCountWorld, cfg);
        Assert.False(panel.IsDisplaying);
        foreach (int type in started)
            Assert.True(GuideNodeManager.GetGuideState(type));
    }

    /// <summary>
    /// Loads the guide document from the test's output folder into a new registry. It does not set
    /// Game.guides; a test that runs the guides assigns it itself.
    /// </summary>
    private static GuideRegistry ShippedGuides()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "guides", "Guides.txt");
        var r = new GuideRegistry { xml = new TextAsset("Guides.txt", File.ReadAllBytes(path)) };
        r.Load();
        return r;
    }

    /// <summary>Targets whose buttons are still to come (none now; a guide written ahead of its screen goes here).</summary>
    private static readonly HashSet<string> Pending = new(StringComparer.Ordinal)
    {
    };

    /// <summary>The hook keys and list keys the shipped screens answer to.</summary>
    private static bool IsShippedTarget(string target)
    {
        // For a dynamic target only the list key decides; the row index is ignored, since the
        // number of rows depends on the game's state.
        if (CustomGuideTarget.TryParse(target, out string list, out _))
            return list is "factories" or "warehouse" or "leaders" or "sciences" or "productlines" or "countries" or "orders";
        // The && binds tighter than the ||, so the factory form needs both its prefix and its
        // suffix, as in factory_bar_0_build.
        if (target is "map_zoom" or "bindmobile_bind" or "dailycoins_button" or "unlockdeed_money" or "unlockarea_money" || target.StartsWith("factory_bar_", StringComparison.Ordinal) && target.EndsWith("_build", StringComparison.Ordinal))
            return true;
        if (target.StartsWith("module_", StringComparison.Ordinal))
            return Enum.TryParse<GameModule>(target["module_".Length..], out _);
        // A plot or area key has exactly three parts with a number in the middle.
        // deed_20201_levelup passes, and so does area_10202_unlock, but area_10202_build does not,
        // because areas only answer to unlock.
        string[] parts = target.Split('_');
        return parts.Length == 3 && int.TryParse(parts[1], out _)
            && (parts[0] == "deed" && parts[2] is "build" or "unlock" or "plot" or "levelup" || parts[0] == "area" && parts[2] == "unlock");
    }

    [Fact]
    public void TheShippedGuides_ReadClean_PointAtShippedTargets_AndSpeakThreeLanguages()
    {
        GuideRegistry guides = ShippedGuides();
        // Checked straight after loading, so an error logged while the document is read fails
        // here.
        Assert.Empty(_log.Errors);
        // Sorted and without repeats, so the order of nodes in the document does not matter, but
        // adding or removing a guide means changing this list.
        Assert.Equal([1, 5, 11, 12, 13, 14, 15, 19], guides.guideNodes.Select(n => n.type).Distinct().Order());
        string texts = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "texts", "Localisation.txt"));
        var entries = new Dictionary<string, OrderedDictionary<string, string>>();
        // When a text key occurs twice, TryAdd keeps the first entry and that is the one checked.
        foreach (OrderedDictionary<string, string> e in XmlHelper.ParseXmlSamples(texts))
            entries.TryAdd(e["key"], e);
        foreach (GuideNode n in guides.guideNodes)
        {
            if (n.target.Length > 0)
                Assert.True(IsShippedTarget(n.target) || Pending.Contains(n.target), n + ": no screen answers to " + n.target);
            // A node may have no message; only a named one needs an entry with text in all three
            // languages.
            if (n.viewMsg.Length == 0)
                continue;
            Assert.True(entries.TryGetValue(n.viewMsg, out var entry), n + ": no text " + n.viewMsg);
            foreach (string language in new[] { "en", "de", "fr" })
                Assert.False(string.IsNullOrWhiteSpace(entry!.GetValueOrDefault(language)), n.viewMsg + " has no " + language);
        }
        // each guide ends with a "fine" node and none is empty
        foreach (IGrouping<int, GuideNode> g in guides.guideNodes.GroupBy(n => n.type))
            Assert.True(g.OrderBy(n => n.Id).Last().fine, "guide " + g.Key + " has no ending");
        // guide 1 reaches every target of the first run
        Assert.Equal(["deed_20201_build", "factory_bar_0_build", "deed_20201_plot", "deed_20201_levelup", "map_zoom", "deed_20202_unlock", "unlockdeed_money"],
            guides.GetNodes(1).Where(n => n.target.Length > 0).Select(n => n.target));
    }
}
