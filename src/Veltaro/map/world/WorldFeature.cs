namespace Veltaro.Worlds.Components;

/// <summary>The world screen's country dialog and the world button in the module bar's world slot; the world travels by the scene list's names.</summary>
[FeatureTemplate("UnlockCountryPanel", TemplateMade.OnDemand)]
public sealed class WorldFeature : IGameFeature
{
    public int Order => 50;
    public void RegisterTemplates(GameSceneNames scenes) => WorldTemplates.Register();

    public void Install(GameSceneNames scenes)
    {
        WorldHooks.countryScene = scenes.Country;
        WorldHooks.worldScene = scenes.World;
    }

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        WorldButton? world = null;
        Button button = hud.bottomBar.AddModule(GameModule.World, ModuleArt.NameKey(GameModule.World), () => world?.OnClick(),
            onLockedClick: () => world?.OnClick());
        world = button.gameObject.AddComponent<WorldButton>();
        // while the world is locked its caption counts the plots toward it
        world.caption = button.gameObject.Find("Caption")?.GetComponent<Text>();
        // the world button writes its caption itself (the plots toward it while locked): no key overwrites it
        if (world.caption?.GetComponent<LocaliseText>() is { } keyed)
            keyed.Key = string.Empty;
        world.tipsobObject = button.gameObject.FindPath("Face/Badge");
        if (button.gameObject.Find("Face") is { } face)
            world.animator = UiKit.Glow(face, "GuideGlow", new Vector2(ModuleBar.ButtonSize + 16, ModuleBar.ButtonSize + 16), Palette.Gold.WithAlpha(0.6f), behind: true, sprite: "circle").gameObject;
    }
}
