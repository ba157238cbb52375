namespace Veltaro.Bounty.Components;

/// <summary>The bounty task's dialog and its side-column button.</summary>
[FeatureTemplate("BountyTaskPanel", TemplateMade.ByScene)]
public sealed class BountyFeature : IGameFeature
{
    public int Order => 110;
    public void RegisterTemplates(GameSceneNames scenes) => BountyTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.sideColumn == null)
            return;
        // the bounty button shows the current bounty task, its badge while it can be collected and the hint strip
        BountyTaskButton? bounty = null;
        Button bountyButton = hud.sideColumn.AddModule(GameModule.BountyTask, ModuleArt.NameKey(GameModule.BountyTask),
            () => bounty?.OnClick(), () => bounty?.IsBadgeOn == true);
        bounty = BountyTaskButton.Attach(bountyButton);
    }

    public IEnumerable<FeatureShowcase> Showcases => [new("bounty", Show)];

    /// <summary>After the opening's first tasks the bounty module opens (its button flies in), its first task is collected and the panel shows the next.</summary>
    private static IEnumerator Show(ShowcaseStage stage)
    {
        Country country = stage.Country;
        if (country.taskManager is not TaskManager tasks)
            yield break;
        yield return Veltaro.Tasks.Components.TaskFeature.CollectOpening(tasks);
        Player.SetModuleUnlocked(GameModule.BountyTask);
        yield return ShowcaseStage.ModuleLanded(after: 90);
        if (BountyTaskButton.Instance?.taskManager is not { } chain)
        {
            Log.Error("The showcase found no bounty button");
            yield break;
        }
        chain.Refresh();
        if (chain.currentBountyTask is { } first && chain.Collect(first) != BountyCollectOutcome.Collected)
            Log.Error("The showcase could not collect " + first + " (" + country + ")");
        yield return ShowcaseStage.Frames(30);
        BountyTaskButton.ShowTaskPanel();
    }
}
