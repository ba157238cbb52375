namespace Veltaro.Leaders.Components;

/// <summary>What a dismissal pays and tells: tech points, one save, the refresh message, the burst and the text.</summary>
public static class LeaderDismissal
{
    /// <summary>
    /// Pays <paramref name="gain"/> tech points (0 pays nothing but still confirms), saves once, queues the refresh
    /// of every plot and flies a tech-point burst from <paramref name="from"/> with the success text.
    /// </summary>
    public static void Pay(int gain, Transform? from)
    {
        Player? player = Game.player;
        if (player != null && gain > 0)
        {
            player.AddTechValue(gain);
            player.UpdatePlayerPrefs();
        }
        PreferencesFactory.Save();
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
        if (from != null)
            FlyingTarget.SetPosition(from.position);
        FlyingTarget.Show(FlyingTargetType.TechValue, 7, null);
        Feedback.Say(Feedback.Format("leader.DismissSuccess", gain));
    }
}
