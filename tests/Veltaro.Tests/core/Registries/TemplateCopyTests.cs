using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.Registries;

/// <summary>
/// Every template the game registers, and every one the shipped content names, copied as a scene copies it and
/// compared with a fresh build: a copy must neither lose what the builder set up nor share state with its template.
/// </summary>
public sealed class TemplateCopyTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly Func<bool> _ready = CountryMapInitializer.Ready;

    public TemplateCopyTests()
    {
        CountryMapInitializer.Ready = () => true;
    }

    public void Dispose()
    {
        foreach (CountryProcesser p in EngineCore.FindAll<CountryProcesser>(true))
            EngineCore.DestroyImmediate(p.gameObject);
        CountryMapInitializer.Ready = _ready;
        _scene.Dispose();
    }

    /// <summary>
    /// Builds the template, copies it, lets the copy run a few frames, then builds the template afresh. Returns what
    /// is wrong: the copy differing from the fresh build, the template changed by its copy, or state the two share.
    /// </summary>
    private List<string> CheckCopy(string name)
    {
        var faults = new List<string>();
        GameObject? template = Prefabs.Get(name);
        if (template == null)
            return [$"{name}: the template could not be built"];
        List<string> built = TemplateCopyCheck.Describe(template);
        GameObject copy;
        List<string> copied;
        List<string> shared;
        using (EngineCore.BeginBuild())
        {
            // as the copy is before its own start-up runs, which may rightly change it
            copy = EngineCore.Instantiate(template);
            copied = TemplateCopyCheck.Describe(copy);
            shared = TemplateCopyCheck.Shared(template, copy);
        }
        _scene.Host.Step(3);
        List<string> afterCopyRan = TemplateCopyCheck.Describe(template);
        if (copy.IsAlive)
            EngineCore.DestroyImmediate(copy);
        EngineCore.DestroyImmediate(template);
        GameObject fresh = Prefabs.Get(name)!;
        List<string> freshly = TemplateCopyCheck.Describe(fresh);

        void Report(string what, List<string> lines)
        {
            if (lines.Count > 0)
                faults.Add($"{name}: {what}:\n    " + string.Join("\n    ", lines));
        }
        Report("two builds differ (the comparison needs a builder that makes the same tree each time)", TemplateCopyCheck.Differences(built, freshly));
        Report("the copy differs from a fresh build", TemplateCopyCheck.Differences(freshly, copied));
        Report("the template changed while its copy ran", TemplateCopyCheck.Differences(freshly, afterCopyRan));
        Report("the copy shares state with its template", shared);
        return faults;
    }

    /// <summary>The templates the code registers, and those the shipped content's template lists name.</summary>
    private static List<string> AllTemplateNames()
    {
        PrefabRegistry registry = Game.res!.GetAssetRegistry<PrefabRegistry>()!;
        IEnumerable<string> listed = new[] { registry.worldMaps, registry.countryBars, registry.countryMaps, registry.countryAreas, registry.countryMoneys }
            .SelectMany(list => list).Select(r => r.name).Where(n => !string.IsNullOrEmpty(n) && Prefabs.Has(n))!;
        return Prefabs.Names.Concat(listed).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void EveryRegisteredTemplate_CopiesAsAFreshBuild_WithoutSharingState()
    {
        EconomyScene.LoadShipped();
        GameTemplates.Register();
        List<string> names = AllTemplateNames();
        // every country of the shipped world has its map and its locked-area marker among them
        foreach (Country c in Sample.ItemManager!.GetSelected<World>()!.Countries)
        {
            Assert.Contains("Country" + c.sid, names);
            Assert.Contains("Area" + c.sid, names);
        }
        Assert.Contains("BuildingPanel", names);

        List<string> faults = names.SelectMany(CheckCopy).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(_scene.Log.Errors);
    }

    // ---- the comparison catches the faults it is there for ----

    /// <summary>State kept in an object of its own, which a copy gets by reference unless it makes its own.</summary>
    internal sealed class Tally
    {
        public int count;
    }

    internal sealed class Counter : Component
    {
        public Tally tally = new();
        public List<int> seen = new();
        public int start = 3;
        public bool ownTally;

        protected override void OnCloned(Component source)
        {
            if (ownTally)
                tally = new Tally { count = ((Counter)source).tally.count };
        }

        protected override void Update()
        {
            tally.count++;
            seen.Add(tally.count);
        }
    }

    /// <summary>Keeps the value it was built with only while it is the template: its copies reset it.</summary>
    internal sealed class Forgetful : Component
    {
        public int value;

        protected override void OnCloned(Component source) => value = 0;
    }

    [Theory]
    [InlineData("sound", null)]
    [InlineData("shared state object", "the copy shares state with its template")]
    [InlineData("listener added by the builder", "the copy differs from a fresh build")]
    [InlineData("value reset on copying", "the copy differs from a fresh build")]
    [InlineData("reference into the template", "points at the template's object")]
    public void TheComparison_FindsACopyThatSharesOrLosesState(string kind, string? fault)
    {
        Prefabs.Register("Probe", () =>
        {
            var root = new GameObject("Probe");
            var child = new GameObject("Child");
            child.SetParent(root);
            switch (kind)
            {
                case "sound":
                    root.AddComponent<Counter>().ownTally = true;
                    child.AddComponent<Forgetful>();
                    break;
                case "shared state object":
                    root.AddComponent<Counter>();
                    break;
                case "listener added by the builder":
                    UiObject.Create<Button>("Ok", root).onClick.AddListener(() => { });
                    break;
                case "value reset on copying":
                    child.AddComponent<Forgetful>().value = 7;
                    break;
                case "reference into the template":
                    // a builder that hands its result to another object's field after building: the link
                    // is not part of the tree, so the copy keeps pointing at the template
                    var holder = root.AddComponent<Holder>();
                    holder.box = new Box { target = child };
                    break;
            }
            return root;
        });
        List<string> faults = CheckCopy("Probe");
        if (fault == null)
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        else
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    internal sealed class Box
    {
        public GameObject? target;
    }

    internal sealed class Holder : Component
    {
        public Box? box;
    }
}
