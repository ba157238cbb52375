/*
 * Checks the two registries that list templates by id, using a small content group and templates
 * registered in code. PrefabRegistry is asked for templates by number and for its ids;
 * MainComponentsRegistry creates its permanent objects in a coroutine that the test host steps
 * frame by frame. Registry types must be registered before the group is opened, and the templates
 * before they are looked up. GameContext is reset on both sides of each test case.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

public sealed class TemplateRegistriesTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ContentGroup _group = new();
    private readonly LogCapture _log = new();

    public TemplateRegistriesTests()
    {
        GameContext.Reset();
        BundledResourceManager.RegisterRegistryType<PrefabRegistry>();
        BundledResourceManager.RegisterRegistryType<MainComponentsRegistry>();
    }

    public void Dispose()
    {
        GameContext.Reset();
        _log.Dispose();
        _group.Dispose();
        _host.Dispose();
    }

    private static void Template(string name) => Prefabs.Register(name, () => new GameObject(name));

    private PrefabRegistry Prefabs5()
    {
        // Country600021 begins with Country60002 and is listed before it, so a lookup that matched
        // only the start of a name would return the wrong map. The id "gone" has no template
        // behind it and must not stop the search.
        foreach (string n in (string[])["WorldMap1", "CountryBar60002", "Country60002", "Area60002", "Money3", "Country600021"])
            Template(n);
        _group.Registry("PrefabRegistry", "prefabs.json", """
                { "worldMaps": ["t-w1"], "countryBars": ["t-b", ""], "countryMaps": ["t-c2", "t-c", "gone"],
                  "countryAreas": ["t-a"], "countryMoneys": ["t-m3"] }
                """)
            .Template("t-w1", "WorldMap1").Template("t-b", "CountryBar60002").Template("t-c", "Country60002")
            .Template("t-c2", "Country600021").Template("t-a", "Area60002").Template("t-m3", "Money3");
        return _group.Open().GetAssetRegistry<PrefabRegistry>()!;
    }

    [Fact]
    public void TemplateLookups_FindTheEntryOfExactlyThatName()
    {
        PrefabRegistry r = Prefabs5();
        Assert.Equal("WorldMap1", r.GetWorldMap(1)!.name);
        Assert.Equal("CountryBar60002", r.GetCountryBar(60002)!.name);
        Assert.Equal("Country60002", r.GetCountryMap(60002)!.name);
        Assert.Equal("Area60002", r.GetCountryArea(60002)!.name);
        Assert.Equal("Money3", r.GetCountryMoney(12345, 3)!.name); // the country plays no part
        Assert.Null(r.GetCountryMap(6000));
        Assert.Null(r.GetWorldMap(2));
        Assert.Null(r.GetCountryMoney(60002, 4));

        Game.res = r.Manager;
        Assert.Same(r.GetCountryMap(60002), ResManager.GetCountryMapPrefab(60002));
        Assert.Same(r.GetCountryMoney(0, 3), ResManager.GetMoneyNavBarPrefab(60002, 3));
    }

    [Fact]
    public void TemplateIds_AreListedBarsFirst_WithoutTheEmptyOnes()
    {
        var guids = new List<string>();
        // The empty id of countryBars is dropped, but "gone" stays: listing reads the ids without
        // checking that they can be loaded.
        Prefabs5().InternalGetAssetGUIDs(guids, Game.ResourceGroup);
        Assert.Equal(["t-b", "t-w1", "t-c2", "t-c", "gone", "t-a", "t-m3"], guids);
    }

    private sealed class Runner : Component { }

    /// <summary>
    /// The template may itself be a living root object of the same name, so it is excluded by
    /// reference; what remains is a copy.
    /// </summary>
    private static bool Created(string name) =>
        EngineCore.RootObjects.Any(g => g.name == name && g.IsAlive && !ReferenceEquals(g, Prefabs.Get(name)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APermanentThatCannotBeLoaded_IsSkippedWithoutWaiting(bool firstMissing)
    {
        Template("PermA");
        Template("PermB");
        _group.Registry("MainComponentsRegistry", "main.json", $$"""{ "permanents": ["{{(firstMissing ? "no-such" : "t-a")}}", "t-b"], "prefabs": [] }""")
            .Template("t-a", "PermA").Template("t-b", "PermB");
        MainComponentsRegistry r = _group.Open().GetAssetRegistry<MainComponentsRegistry>()!;
        var runner = new GameObject("runner").AddComponent<Runner>();

        // The coroutine runs up to its first wait inside StartCoroutine, before the host steps.
        // With both templates present, that creates PermA and leaves PermB for a later frame; with
        // the first missing, PermB is already there.
        runner.StartCoroutine(r.InstantiatePermanentsAsync());

        // A missing first template costs no frame: the second is created in the first one.
        Assert.Equal(firstMissing, Created("PermB"));
        Assert.Equal(!firstMissing, Created("PermA"));
        Assert.True(_host.StepUntil(() => Created("PermB"), 3));
        Assert.Equal(0, r.Manager!.CachedAssetCount); // each template is released once it is copied
        if (firstMissing)
            Assert.Contains("Template no-such could not be loaded", _log.Infos);
    }
}
