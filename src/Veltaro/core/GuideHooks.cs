namespace Veltaro;

/// <summary>The guide panel as the module gates see it: whether a guide is on screen, and showing one.</summary>
public interface IGuidePanel
{
    bool isShowing { get; }

    void ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup);
}

/// <summary>The account's mobile binding as the plot-unlock guide sees it.</summary>
public interface IMobileBinding
{
    /// <summary>The account service's app configuration allows binding a mobile number.</summary>
    bool isBindingEnabled { get; }

    /// <summary>The player's mobile number is bound already.</summary>
    bool isMobileBound { get; }

    /// <summary>The dialog explaining the binding can be opened.</summary>
    bool hasInfoDialog { get; }
}

/// <summary>
/// Where the guide panel and the account service register themselves once they exist; until then the
/// module gates start no guide.
/// </summary>
public static class GuideHooks
{
    public static IGuidePanel? guidePanel;

    public static IMobileBinding? mobileBinding;

    private static readonly Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> Pending = new();

    /// <summary>Guides that asked to start while another was showing, waiting for the panel to be free.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>Keeps a guide that could not start because another was showing.</summary>
    internal static void Defer(GameModule? module, int typeId, bool isOnlyOne)
    {
        foreach ((GameModule? _, int id, bool _) in Pending)
        {
            if (id == typeId)
                return;
        }
        Pending.Enqueue((module, typeId, isOnlyOne));
    }

    /// <summary>
    /// Starts the oldest waiting guide when the panel is free; the guide panel calls it when a guide ends. A guide
    /// whose module opened in the meantime is dropped.
    /// </summary>
    public static void OnGuideFinished()
    {
        while (Pending.Count > 0 && guidePanel is { isShowing: false } panel)
        {
            (GameModule? module, int typeId, bool isOnlyOne) = Pending.Dequeue();
            if (module is GameModule m && Player.IsModuleUnlocked(m))
                continue;
            panel.ShowGuide(typeId, isOnlyOne, false);
            return;
        }
    }

    /// <summary>Forgets both and the waiting guides (tests simulate launches).</summary>
    internal static void Reset()
    {
        guidePanel = null;
        mobileBinding = null;
        Pending.Clear();
    }
}
