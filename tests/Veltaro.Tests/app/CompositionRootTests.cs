/*
 * Checks that one call to GameScenes.Register makes the scenes, the templates and the look
 * available, and that the loading steps lead to one another. The expected templates are read from
 * the shipped manifest, so a template added there without a registration fails here. The second
 * test starts the boot scene and steps the host until the loading scene is up.
 */
using System.Text.Json;
using Veltaro.Engine;

namespace Veltaro.Tests.app;

/// <summary>The composition root wires every scene, template and the look from one place.</summary>
public sealed class CompositionRootTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the context is reset with the host already in
    /// place.
    /// </summary>
    private readonly TestHost _host = new();

    public CompositionRootTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>The names of the shipped manifest's entries of kind "template".</summary>
    private static List<string> ManifestTemplates()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "manifest.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        // Entries without a kind are skipped. ToList must run before the return, because the
        // document is disposed there and a lazy query would then read from it.
        return doc.RootElement.GetProperty("assets").EnumerateArray()
            .Where(a => a.TryGetProperty("kind", out JsonElement k) && k.GetString() == "template")
            .Select(a => a.GetProperty("name").GetString()!)
            .ToList();
    }

    [Fact]
    public void Registering_GivesEveryScene_EveryManifestTemplate_AndTheGamesLook()
    {
        GameScenes.Register();
        Assert.All([GameScenes.Boot, GameScenes.Loading, GameScenes.Country], s => Assert.True(SceneManager.HasScene(s), s));
        List<string> templates = ManifestTemplates();
        // These two names keep the check below from passing on an empty list.
        Assert.Contains("BuildingPanel", templates);
        Assert.Contains("Country60002", templates);
        Assert.All(templates, t => Assert.True(Prefabs.Has(t), t));
        Assert.IsType<GameSprites>(SpriteLibrary.Art);
        Assert.Equal(Palette.Sky, EngineCore.ClearColor);
    }

    [Fact]
    public void TheLoadingComponents_AreToldTheirScenesByTheSceneList()
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.Boot);
        BundledLoadingDelay delay = Assert.Single(EngineCore.FindAll<BundledLoadingDelay>(includeInactive: true));
        Assert.Equal(GameScenes.Loading, delay.loadingScene);
        // The scene change takes some frames, so the host is stepped up to 120 times before this
        // counts as a failure.
        Assert.True(_host.StepUntil(() => EngineCore.FindAll<BundledLoadingScene>(includeInactive: true).Any(), 120));
        Assert.Equal(GameScenes.Country, EngineCore.FindAll<BundledLoadingScene>(includeInactive: true).Single().continueScene);
    }
}
