namespace Veltaro;

/// <summary>
/// Where the guide panel and the account service register themselves once they exist; until then the
/// module gates start no guide.
/// </summary>
public static class GuideHooks
{
    // one host's guide panel, account service and waiting guides
    private sealed class State
    {
        public IGuidePanel? Panel;
        public IMobileBinding? Binding;
        public readonly Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> Pending = new();
    }

    private static State S => GameContext.Current.Part<State>();

    public static IGuidePanel? guidePanel { get => S.Panel; set => S.Panel = value; }

    public static IMobileBinding? mobileBinding { get => S.Binding; set => S.Binding = value; }

    private static Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> Pending => S.Pending;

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
    /// Starts the oldest waiting guide when the panel is free; the guide panel calls it when a guide ends or pauses.
    /// A guide finished in the meantime is dropped. (Its module opens right after the guide was asked for, so an
    /// open module does not mean the guide was seen: the guide introduces the module that has just opened.)
    /// </summary>
    public static void OnGuideFinished()
    {
        State s = S;
        while (s.Pending.Count > 0 && s.Panel is { isShowing: false } panel)
        {
            (GameModule? _, int typeId, bool isOnlyOne) = s.Pending.Dequeue();
            if (GuideNodeManager.GetGuideState(typeId))
                continue;
            panel.ShowGuide(typeId, isOnlyOne, false);
            return;
        }
    }

    /// <summary>Forgets both and the waiting guides (tests simulate launches).</summary>
    internal static void Reset()
    {
        State s = S;
        s.Panel = null;
        s.Binding = null;
        s.Pending.Clear();
    }
}
