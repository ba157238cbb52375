namespace Veltaro;

/// <summary>
/// What a reward asks of the screens and of the features that come with their own subsystems: the flying
/// icons, aiming the next tech-point burst, presenting granted leaders, showing a leader template's card, the
/// props panel and the orders. The screens and features set them; until then each logs what it would have done.
/// </summary>
public static class RewardHooks
{
    /// <summary>Icons in one burst.</summary>
    public const int BurstSize = 7;

    // what one host's screens and features hooked in (the logging defaults until they do)
    private sealed class State
    {
        public Action<RewardBurst, int, Sprite?> Burst = DefaultBurst;
        public Action AimTechBurst = NoAim;
        public Action<IReadOnlyList<Leader>> PresentLeaders = DefaultPresentLeaders;
        public Action<LeaderTemplate> ShowLeaderTemplate = DefaultShowLeaderTemplate;
        public Action RefreshProps = NoRefresh;
        public IRewardOrders? Orders;
        public Func<int, Leader?> CreateLeader = DefaultCreateLeader;
        public Action Save = PreferencesFactory.Save;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>A burst of icons of a kind (an icon of its own, or null for the kind's).</summary>
    public static Action<RewardBurst, int, Sprite?> burst { get => S.Burst; set => S.Burst = value; }

    /// <summary>Before a tech-point burst: aims it at the tech-point buy button while the science dialog shows.</summary>
    public static Action aimTechBurst { get => S.AimTechBurst; set => S.AimTechBurst = value; }

    /// <summary>Presents leaders just granted, one after the other.</summary>
    public static Action<IReadOnlyList<Leader>> presentLeaders { get => S.PresentLeaders; set => S.PresentLeaders = value; }

    /// <summary>Shows the card of a leader template (a reward row's leader).</summary>
    public static Action<LeaderTemplate> showLeaderTemplate { get => S.ShowLeaderTemplate; set => S.ShowLeaderTemplate = value; }

    /// <summary>Redraws the props panel when it exists.</summary>
    public static Action refreshProps { get => S.RefreshProps; set => S.RefreshProps = value; }

    /// <summary>The orders; null until the orders provide them (an order part is then logged and skipped).</summary>
    public static IRewardOrders? orders { get => S.Orders; set => S.Orders = value; }

    /// <summary>Makes a leader of a template for a reward, past the leader limit; null when none is made.</summary>
    public static Func<int, Leader?> createLeader { get => S.CreateLeader; set => S.CreateLeader = value; }

    /// <summary>The one save that ends a grant.</summary>
    public static Action save { get => S.Save; set => S.Save = value; }

    private static void DefaultBurst(RewardBurst kind, int count, Sprite? icon) =>
        GameDebug.Log("Reward burst of " + count + " " + kind + " (no flying layer)");

    private static void NoAim() { }

    private static void NoRefresh() { }

    // the leader dialogs register their presenter with the leaders themselves
    private static void DefaultPresentLeaders(IReadOnlyList<Leader> leaders)
    {
        if (!LeaderGrants.Present(leaders))
            GameDebug.Log("Granted " + leaders.Count + " leader(s); no leader presentation");
    }

    private static void DefaultShowLeaderTemplate(LeaderTemplate template) =>
        GameDebug.Log("Leader card of " + template + " asked for; no leader card");

    private static Leader? DefaultCreateLeader(int templateId) => LeaderManager.Inst.CreateLeader(templateId, forceCreate: true);
}
