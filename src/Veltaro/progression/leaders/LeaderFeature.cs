namespace Veltaro.Leaders.Components;

/// <summary>The leaders' dialogs and the leader manager's module button; granted leaders and a reward row's leader are shown by them.</summary>
[FeatureTemplate("ObtainLeaderPanel", TemplateMade.ByScene)]
[FeatureTemplate("LeaderManagerPanel", TemplateMade.ByScene)]
[FeatureTemplate("SelectLeaderPanel", TemplateMade.ByScene)]
[FeatureTemplate("DismissalLeaderPanel", TemplateMade.ByScene)]
[FeatureTemplate("DismissesLaederPanel", TemplateMade.ByScene)]
[FeatureTemplate("ShowBulidingsPanel", TemplateMade.ByScene)]
[FeatureTemplate("ExhibitionLeaderPanel", TemplateMade.Permanent)]
[FeatureTemplate("InfoLeaderPanel", TemplateMade.Permanent)]
[FeatureTemplate("SameSkillsPanel", TemplateMade.Permanent)]
public sealed class LeaderFeature : IGameFeature
{
    public int Order => 20;
    public void RegisterTemplates(GameSceneNames scenes) => LeaderTemplates.Register();

    public void Install(GameSceneNames scenes)
    {
        // granted leaders are presented by the leader info dialog, a reward row's leader shows its card
        RewardHooks.presentLeaders = static leaders => LeaderGrants.Present(leaders);
        RewardHooks.showLeaderTemplate = ExhibitionLeaderPanel.ShowTemplate;
    }

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        // the leaders' button opens the leader manager (hidden until the module opens)
        LeaderManagerButton? leaders = null;
        Button manager = hud.bottomBar.AddModule(GameModule.LeaderManagement, ModuleArt.NameKey(GameModule.LeaderManagement),
            () => leaders?.OnClick(), onLockedClick: () => leaders?.OnClick());
        leaders = manager.gameObject.AddComponent<LeaderManagerButton>();
    }

    public IEnumerable<FeatureShowcase> Showcases => LeaderShowcases.All;
}
