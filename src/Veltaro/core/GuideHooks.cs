namespace Veltaro;

/// <summary>
/// Where the guide panel and the account service register themselves once they exist; until then the
/// module gates start no guide. Guides asked for wait here until the screen is theirs: no other guide on it and no
/// dialog up that the guide would cover.
/// </summary>
public static class GuideHooks
{
    // one host's guide panel, account service, waiting guides and the goals of guides
    private sealed class State
    {
        public IGuidePanel? Panel;
        public IMobileBinding? Binding;
        public readonly Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> Pending = new();
        public readonly Dictionary<int, Func<bool>> Goals = new();
        public bool OverlayComing; // a scene asked for its guide before the overlay was made
    }

    private static State S => GameContext.Current.Part<State>();

    public static IGuidePanel? guidePanel { get => S.Panel; set => S.Panel = value; }

    public static IMobileBinding? mobileBinding { get => S.Binding; set => S.Binding = value; }

    private static Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> Pending => S.Pending;

    /// <summary>Guides asked for that wait for the screen (another guide or a dialog is on it).</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>
    /// A guide asked for waits for its turn and an overlay is there (or being made) to show it: what would pop up now
    /// on its own (the news, a recipe announcement) waits behind it, so which goes first never hangs on the order
    /// the two were made in. Without an overlay (the tutorial switched off) nothing waits.
    /// </summary>
    public static bool IsGuideWaiting
    {
        get
        {
            State s = S;
            return s.Pending.Count > 0 && (s.Panel != null || s.OverlayComing);
        }
    }

    /// <summary>A scene asks for its guide before the overlay is made (it is one of the start-up's permanents).</summary>
    public static void RequestBeforeOverlay(int typeId, bool isOnlyOne)
    {
        S.OverlayComing = true;
        Request(null, typeId, isOnlyOne);
    }

    /// <summary>
    /// The screen that shows a guide's goal says when it is met (the daily coins claimed today): such a guide has
    /// nothing left to teach and is skipped, marked finished.
    /// </summary>
    public static void RegisterGoal(int typeId, Func<bool> isMet) => S.Goals[typeId] = isMet;

    /// <summary>Whether guide <paramref name="typeId"/>'s goal is already met.</summary>
    public static bool IsGoalMet(int typeId) => S.Goals.TryGetValue(typeId, out Func<bool>? met) && met();

    /// <summary>
    /// Asks for a guide: it starts now when the screen is free, else it waits (logged once) and starts when the
    /// showing guide ends or the dialogs close. A guide already waiting is not asked for twice.
    /// </summary>
    public static void Request(GameModule? module, int typeId, bool isOnlyOne)
    {
        bool waiting = false;
        foreach ((GameModule? _, int id, bool _) in Pending)
            waiting |= id == typeId;
        if (!waiting)
        {
            Pending.Enqueue((module, typeId, isOnlyOne));
            // (before the overlay is made, at a scene's start, a guide waits for it without a word)
            if (guidePanel is { } panel && (panel.isShowing || !panel.isScreenFree))
                GameDebug.Info("Guide " + typeId.ToString(CultureInfo.InvariantCulture) + " waits until the screen is free (another guide or a dialog is on it)");
        }
        StartWaiting();
    }

    /// <summary>Drops a waiting guide that can never start (its scene found no guide overlay).</summary>
    public static void Withdraw(int typeId)
    {
        S.OverlayComing = false;
        Queue<(GameModule? Module, int TypeId, bool IsOnlyOne)> pending = Pending;
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            (GameModule? Module, int TypeId, bool IsOnlyOne) next = pending.Dequeue();
            if (next.TypeId != typeId)
                pending.Enqueue(next);
        }
    }

    /// <summary>Keeps a guide that could not start because the screen was taken.</summary>
    internal static void Defer(GameModule? module, int typeId, bool isOnlyOne) => Request(module, typeId, isOnlyOne);

    /// <summary>
    /// Starts the oldest waiting guide when the panel and the screen are free; the guide panel calls it when a guide
    /// ends or pauses and while guides wait. A guide finished in the meantime is dropped, one whose goal is met is
    /// marked finished and dropped. (Its module opens right after the guide was asked for, so an open module does
    /// not mean the guide was seen: the guide introduces the module that has just opened.)
    /// </summary>
    public static void StartWaiting()
    {
        State s = S;
        while (s.Pending.Count > 0 && s.Panel is { isShowing: false, isScreenFree: true } panel)
        {
            (GameModule? _, int typeId, bool isOnlyOne) = s.Pending.Dequeue();
            if (GuideNodeManager.GetGuideState(typeId))
                continue;
            if (IsGoalMet(typeId))
            {
                GameDebug.Info("Guide " + typeId.ToString(CultureInfo.InvariantCulture) + " is skipped: what it teaches is already done");
                GuideNodeManager.SetFinished(typeId, true);
                continue;
            }
            panel.ShowGuide(typeId, isOnlyOne, false);
            return;
        }
    }

    /// <summary>A guide ended or paused: the next waiting one gets its turn when the screen is free.</summary>
    public static void OnGuideFinished() => StartWaiting();

    /// <summary>Forgets both and the waiting guides (tests simulate launches).</summary>
    internal static void Reset()
    {
        State s = S;
        s.Panel = null;
        s.Binding = null;
        s.Pending.Clear();
        s.Goals.Clear();
        s.OverlayComing = false;
    }
}
