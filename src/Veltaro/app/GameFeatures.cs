using System.Reflection;

namespace Veltaro;

/// <summary>
/// The game's features, found as the sample types are: every concrete class of the game that implements
/// <see cref="IGameFeature"/> and has a constructor without arguments, in their order (then by name).
/// </summary>
public static class GameFeatures
{
    // a fact of the assembly, the same for every host
    private static readonly Lazy<Type[]> Types = new(FindTypes);

    /// <summary>One instance of each feature, in order.</summary>
    public static IReadOnlyList<IGameFeature> All() =>
        Types.Value.Select(t => (IGameFeature)Activator.CreateInstance(t, nonPublic: true)!)
            .OrderBy(f => f.Order).ThenBy(f => f.GetType().FullName, StringComparer.Ordinal).ToList();

    /// <summary>The scene names every feature is handed.</summary>
    public static GameSceneNames Scenes => new(GameScenes.Country, GameScenes.World);

    private static Type[] FindTypes() =>
        AssemblyTypes.AssignableTo(typeof(GameFeatures).Assembly, typeof(IGameFeature))
            .Where(t => t is { IsAbstract: false, IsInterface: false, ContainsGenericParameters: false }
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            .ToArray();

    /// <summary>Every feature's showcases, in the features' order.</summary>
    public static IReadOnlyList<FeatureShowcase> Showcases() => All().SelectMany(f => f.Showcases).ToList();
}
