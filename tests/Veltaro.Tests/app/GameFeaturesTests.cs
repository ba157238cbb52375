using System.Reflection;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.app;

/// <summary>The composition root finds the features by themselves; each declares exactly the fixed templates it registers.</summary>
public sealed class GameFeaturesTests : IDisposable
{
    private readonly TestHost _host = new();

    public GameFeaturesTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>The templates named after a sample (a country's map, a currency's bar): made per sample, not declared.</summary>
    private static bool PerSample(string name) => name.Length > 5 && char.IsAsciiDigit(name[^1]) && char.IsAsciiDigit(name[^5]);

    public static TheoryData<string> FeatureNames() => [.. GameFeatures.All().Select(f => f.GetType().Name)];

    [Theory]
    [MemberData(nameof(FeatureNames))]
    public void AFeature_DeclaresTheFixedTemplatesItRegisters(string feature)
    {
        IGameFeature f = GameFeatures.All().Single(x => x.GetType().Name == feature);
        var before = Prefabs.Names.ToHashSet();
        f.RegisterTemplates(GameFeatures.Scenes);
        var registered = Prefabs.Names.Where(n => !before.Contains(n) && !PerSample(n)).Order(StringComparer.Ordinal).ToList();
        var declared = f.GetType().GetCustomAttributes<FeatureTemplateAttribute>().Select(a => a.Name).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(declared, registered);
    }

    [Fact]
    public void TheFeatures_AreFoundByThemselves_EachInAFileOfItsName_InOneOrder()
    {
        List<Type> types = GameFeatures.All().Select(f => f.GetType()).ToList();
        // one of each feature folder's panels, found without a list
        Assert.Contains(typeof(Veltaro.Warehouse.Components.WarehouseFeature), types);
        Assert.Contains(typeof(Veltaro.Orders.Components.OrderFeature), types);
        Assert.Contains(typeof(Veltaro.Prizes.Components.PrizeFeature), types);
        Assert.Equal(types.Count, types.Distinct().Count());
        Assert.All(types, t => Assert.EndsWith("Feature", t.Name, StringComparison.Ordinal));
        string src = Path.Combine(LayeringTests.Root, "src", "Veltaro");
        var files = Directory.EnumerateFiles(src, "*Feature.cs", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension).ToHashSet();
        Assert.All(types, t => Assert.Contains(t.Name, files));
        // and every feature file of every folder is found: one that is not (a constructor with arguments, a
        // missing interface) would leave its panels out of the game without a word
        files.Remove(nameof(IGameFeature));
        Assert.Equal(files.Order(StringComparer.Ordinal), types.Select(t => t.Name).Order(StringComparer.Ordinal));
        // the order is the features' own numbers, so it does not depend on how reflection lists them
        List<int> orders = GameFeatures.All().Select(f => f.Order).ToList();
        Assert.Equal(orders.Order().ToList(), orders);
    }

    [Fact]
    public void EveryDeclaredTemplate_IsRegisteredByTheRealStartUp_AndNoneTwice()
    {
        GameScenes.Register();
        var declared = GameFeatures.All().SelectMany(f => f.GetType().GetCustomAttributes<FeatureTemplateAttribute>()).Select(a => a.Name).ToList();
        Assert.Equal(declared.Count, declared.Distinct().Count());
        Assert.All(declared, n => Assert.True(Prefabs.Has(n), n));
    }
}
