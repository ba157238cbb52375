namespace Veltaro.Countries.Components;

/// <summary>The country screen's build, unlock and recipe dialogs; the module flight waits for the new-recipe announcement.</summary>
[FeatureTemplate("BuildPanel", TemplateMade.ByScene)]
[FeatureTemplate("UnlockAreaPanel", TemplateMade.ByScene)]
[FeatureTemplate("UnlockDeedPanel", TemplateMade.ByScene)]
[FeatureTemplate("UnlockNewRecipePanel", TemplateMade.ByScene)]
[FeatureTemplate("RecipeInfoPanel", TemplateMade.ByScene)]
[FeatureTemplate("BuildAminItem", TemplateMade.ByScene)]
public sealed class CountryPanelsFeature : IGameFeature
{
    public int Order => 150;
    public void RegisterTemplates(GameSceneNames scenes) => CountryTemplates.Register();

    public void Install(GameSceneNames scenes) => Veltaro.News.NewsHooks.WaitWhile(static () => BuildPanel.Instance is { IsDisplaying: true });

    public void WireHud(CountryHud hud)
    {
        if (hud.moduleFlying != null)
            hud.moduleFlying.blockingDialog = static () => UnlockNewRecipePanel.Instance;
    }

    // the next locked plot's dialog, or the next area's when every plot of the open areas is unlocked
    public IEnumerable<FeatureShowcase> Showcases => [new("unlock", static _ => ShowUnlock())];

    private static IEnumerator ShowUnlock()
    {
        DeedButton? locked = CountryMap.Instance?.deedButtons.FirstOrDefault(b => b.deed is { IsUnlocked: false });
        if (locked != null)
            locked.OnClick();
        else
            CountryMap.Instance?.areaButtons.Values.FirstOrDefault(a => a.isReadyToUnlock)?.OnClick();
        yield break;
    }
}
