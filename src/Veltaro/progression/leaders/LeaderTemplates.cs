namespace Veltaro.Leaders.Components;

/// <summary>The leaders' dialogs: the manager, the appointment list, the hire dialog, the dismissals, a leader's factories, the cards of a leader and of newly granted leaders, and the skills of one type.</summary>
public static class LeaderTemplates
{
    public static void Register()
    {
        Prefabs.Register("ObtainLeaderPanel", () => ObtainLeaderPanel.Build().gameObject);
        Prefabs.Register("LeaderManagerPanel", () => LeaderManagerPanel.Build().gameObject);
        Prefabs.Register("SelectLeaderPanel", () => SelectLeaderPanel.Build().gameObject);
        Prefabs.Register("DismissalLeaderPanel", () => DismissalLeaderPanel.Build().gameObject);
        Prefabs.Register("DismissesLaederPanel", () => DismissesLaederPanel.Build().gameObject);
        Prefabs.Register("ShowBulidingsPanel", () => ShowBulidingsPanel.Build().gameObject);
        Prefabs.Register("ExhibitionLeaderPanel", () => ExhibitionLeaderPanel.Build().gameObject);
        Prefabs.Register("InfoLeaderPanel", () => InfoLeaderPanel.Build().gameObject);
        Prefabs.Register("SameSkillsPanel", () => SameSkillsPanel.Build().gameObject);
    }
}
