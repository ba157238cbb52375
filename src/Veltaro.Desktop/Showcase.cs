using System.Collections;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Desktop;

/// <summary>
/// Starts the real game and plays a short session through the country screen's own handlers: builds the free plot,
/// lets it produce with the clock sped up, unlocks and builds the next plots and levels them up, closing each
/// announcement. Then it shows one screen (see <see cref="Names"/>: the map, a dialog, the world, a guide step...)
/// for a few frames and quits, so that <c>--screenshot</c> catches it: <c>--showcase NAME</c>.
/// </summary>
internal static class Showcase
{
    /// <summary>The contact sheet of the shipped art (written without starting the game).</summary>
    public const string Icons = "icons";

    /// <summary>
    /// Every showcase: the map and the build dialog that the session itself stops at, each feature's own
    /// (<see cref="IGameFeature.Showcases"/>, in the features' order), then the guide, the world screen, the news and
    /// the art sheet.
    /// </summary>
    public static readonly string[] Names =
    [
        "map", "build",
        .. GameFeatures.Showcases().Select(s => s.Name),
        "guide", "guidelevel",
        "world", "settings",
        "news",
        Icons,
    ];

    /// <summary>The feature showcase of that name, or null.</summary>
    public static FeatureShowcase? Feature(string name) => GameFeatures.Showcases().FirstOrDefault(s => s.Name == name);

    public static void Start(string name)
    {
        // the game clock follows the engine's scaled time, so a raised time scale speeds production up
        Game.ElapsedOverride = () => (long)(Time.time * 1000);
        // the first-run guide would cover every other showcase
        Veltaro.Guides.Components.GuidePanel.Suppressed = !name.StartsWith("guide", StringComparison.Ordinal);
        GameWiring.Start();
        var go = new GameObject("Showcase");
        EngineCore.DontDestroyOnLoad(go);
        go.AddComponent<ShowcaseDriver>().show = name;
    }
}
