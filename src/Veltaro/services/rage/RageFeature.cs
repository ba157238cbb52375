namespace Veltaro.Rage.Components;

/// <summary>The rage offer above the module bar.</summary>
public sealed class RageFeature : IGameFeature
{
    public int Order => 80;
    public void WireHud(CountryHud hud) => RageHud.Build(hud);

    /// <summary>
    /// "rage": the rage bar above the module bar, once the module is open and the world allows rage, with a rage
    /// running a few seconds (the remaining share and the multiplier).
    /// </summary>
    public IEnumerable<FeatureShowcase> Showcases => [new("rage", Show)];

    private static IEnumerator Show(ShowcaseStage stage)
    {
        Player.SetModuleUnlocked(GameModule.RageWorking);
        if (Sample.ItemManager?.GetSelected<World>() is { } world)
            world.isRage = true;
        yield return ShowcaseStage.ModuleLanded(after: 0);
        stage.CloseDialogs();
        yield return ShowcaseStage.Frames(30);
        if (!stage.Country.TryRageProduce())
            Log.Error("The showcase could not start a rage");
        yield return ShowcaseStage.Frames(240);
    }
}
