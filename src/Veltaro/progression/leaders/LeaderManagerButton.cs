namespace Veltaro.Leaders.Components;

/// <summary>The leader module's button: opens the leader manager.</summary>
public sealed class LeaderManagerButton : Component
{
    public void OnClick()
    {
        if (!Player.IsModuleUnlocked(GameModule.LeaderManagement))
        {
            Feedback.Refuse();
            return;
        }
        Feedback.Ordinary();
        LeaderManagerPanel.Instance?.Show();
    }
}
