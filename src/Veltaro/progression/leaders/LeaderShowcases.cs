using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// The leaders' showcases over a few hired leaders: the leader tab of the first plot ("leaders"), the leader manager,
/// the appointment list and a hire ("manager", "appoint", "hire"), and the other dialogs: the dismissal of the
/// appointed leader from the leader tab ("dismiss"), the mass dismissal over the appointment list ("dismissall"),
/// three granted leaders presented one by one ("leaderinfo", the first shown), the card of the coin hire's template
/// ("leadercard") and the skills of one type ("sameskills").
/// </summary>
internal static class LeaderShowcases
{
    public static IEnumerable<FeatureShowcase> All =>
    [
        new("leaders", LeaderTab),
        new("manager", static stage => Manager(stage, "manager")),
        new("appoint", static stage => Manager(stage, "appoint")),
        new("hire", static stage => Manager(stage, "hire")),
        new("dismiss", static stage => Dialogs(stage, "dismiss")),
        new("dismissall", static stage => Dialogs(stage, "dismissall")),
        new("leaderinfo", static stage => Dialogs(stage, "leaderinfo")),
        new("leadercard", static stage => Dialogs(stage, "leadercard")),
        new("sameskills", static stage => Dialogs(stage, "sameskills")),
    ];

    // a leader on the first plot, and free ones: one for any factory, one limited to the bakeries
    private static IEnumerator LeaderTab(ShowcaseStage stage)
    {
        if (stage.Built.Count == 0 || BuildingPanel.Instance is not { } panel || Country.Leaders is not LeaderManager leaders)
            yield break;
        Leader? seated = leaders.CreateLeader(2, forceCreate: true);
        leaders.CreateLeader(1, forceCreate: true);
        leaders.CreateLeader(91021, forceCreate: true);
        if (seated != null)
            leaders.Appoint(seated, stage.Country, stage.Built[0]);
        panel.Show(stage.Built[0]);
        panel.InToLeaderTab();
    }

    // a leader on the first plot, free ones for the others; the manager, then the first free plot's appointment
    // list, then a leader hired there with the starting contract
    private static IEnumerator Manager(ShowcaseStage stage, string show)
    {
        if (stage.Built.Count == 0)
            yield break;
        LeaderManager manager = LeaderManager.Inst;
        Leader? first = manager.CreateLeader(2, forceCreate: true);
        manager.CreateLeader(1, forceCreate: true);
        manager.CreateLeader(91021, forceCreate: true);
        if (first != null)
            manager.Appoint(first, stage.Country, stage.Built[0]);
        LeaderManagerPanel.Instance?.Show();
        yield return ShowcaseStage.Frames(20);
        Deed target = stage.Built.Count > 1 ? stage.Built[1] : stage.Built[0];
        if (show != "manager")
        {
            SelectLeaderPanel.Instance?.Show(target);
            yield return ShowcaseStage.Frames(20);
        }
        if (show == "hire")
            ObtainLeaderPanel.OnCilckContractExtract(SelectLeaderPanel.OnSucceed, id => SelectLeaderPanel.Instance?.OnComplete(id));
    }

    private static IEnumerator Dialogs(ShowcaseStage stage, string which)
    {
        if (stage.Built.Count == 0)
            yield break;
        IReadOnlyList<Deed> built = stage.Built;
        LeaderManager manager = LeaderManager.Inst;
        Leader? first = manager.CreateLeader(2, forceCreate: true);
        for (int i = 0; i < 3; i++)
            manager.CreateLeader(1, forceCreate: true);
        manager.CreateLeader(91021, forceCreate: true);
        if (first != null)
            manager.Appoint(first, stage.Country, built[0]);
        yield return ShowcaseStage.Frames(5);
        switch (which)
        {
            case "dismiss" when BuildingPanel.Instance is { } panel:
                panel.Show(built[0]);
                panel.InToLeaderTab();
                yield return ShowcaseStage.Frames(20);
                panel.leaderTab?.leaderBar?.OnCilckSeling();
                break;
            case "dismissall":
                SelectLeaderPanel.Instance?.Show(built.Count > 1 ? built[1] : built[0]);
                yield return ShowcaseStage.Frames(20);
                SelectLeaderPanel.Instance?.ShowDismssalPanel();
                yield return ShowcaseStage.Frames(5);
                DismissesLaederPanel.Instance?.SetSelectSkill("b");
                break;
            case "leaderinfo":
                var granted = new List<Leader>();
                for (int i = 0; i < 3; i++)
                {
                    if (manager.CreateLeader(2, forceCreate: true) is { } l)
                        granted.Add(l);
                }
                LeaderGrants.Present(granted);
                yield return ShowcaseStage.Frames(40);
                break;
            case "leadercard" when Sample.ItemManager?.Get(2) is LeaderTemplate template:
                ExhibitionLeaderPanel.Instance?.Show(template);
                break;
            case "sameskills" when first is { Skills.Count: > 0 }:
                SameSkillsPanel.Instance?.Show(first.Skills[0]);
                break;
        }
    }
}
