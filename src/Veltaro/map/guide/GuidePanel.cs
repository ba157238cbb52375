using Veltaro.Countries.Components;

namespace Veltaro.Guides.Components;

/// <summary>
/// The tutorial overlay. It runs one guide at a time and shows its current step: it waits for the scene, centres
/// the map on the step's plot, finds the step's target (a hook answering its key, or an item of a dynamic list),
/// points at it, frames it or rings it, covers it with a press catcher and shows the step's message. A press
/// completes the step (running the target's action when the step says so) and shows the next, until the guide ends
/// or pauses. It survives scene loads. It has no close action: Esc is swallowed while it shows (see
/// <see cref="DialogStack"/>), and Enter or Space are a press on the background.
/// </summary>
public sealed class GuidePanel : GameDialog<GuidePanel>, IGuidePanel
{
    /// <summary>
    /// How long the showing routine waits (for the map, a module flight, a dialog, a target) before it says so in the
    /// log; it goes on waiting, and a target that stays switched off this long ends the guide. No wait ever presses
    /// anything for the player.
    /// </summary>
    public const float WaitLimitSeconds = 10f;

    // whether one host's game runs without the tutorial
    private sealed class Switch
    {
        public bool Suppressed;
    }

    /// <summary>Tests that play without the tutorial switch it off before the game starts.</summary>
    public static bool Suppressed { get => GameContext.Current.Part<Switch>().Suppressed; set => GameContext.Current.Part<Switch>().Suppressed = value; }

    // ---- widgets, found among the children at set-up ----
    public GuideBackground? background;
    public GuideFinger? finger;
    public GuideAreabox? areabox;
    public GuideCycle? cycle;
    public GuideClicker? clicker;
    public GuideDialog? dialog;

    /// <summary>The scene whose map the routine waits for (set by the composition root).</summary>
    public string countryScene = string.Empty;

    // ---- state ----
    public GuideNodeManager? guideManager;
    public GuideNode? currentNode;
    public List<GuideNode>? initNodes;
    public Dictionary<string, GuideNodeEvent> guideNodeEvents = new(StringComparer.Ordinal);
    public Transform? nodeTarget;
    public bool isOnClick;
    public bool Pause;
    public bool isFirstNode;

    private CallBack<GuideNodeEvent>? _addListener;
    private Coroutine? _routine;
    private readonly HashSet<(int, int)> _unresolvedLogged = new();
    private readonly HashSet<string> _waitLogged = new(StringComparer.Ordinal);

    // the dialogs the running guide's own steps opened (a step's action opens the dialog its next step points into):
    // any other dialog on screen holds the next step back until the player has closed it
    private readonly HashSet<IGameDialog> _openedByGuide = new();

    public override bool HasCloseAction => false;

    /// <summary>A node is on screen and waits for its press (the routine has finished showing it).</summary>
    public bool IsWaitingForPress => IsDisplaying && isOnClick && currentNode != null;

    bool IGuidePanel.isShowing => IsDisplaying;

    bool IGuidePanel.isScreenFree => IsScreenFree;

    /// <summary>No dialog is shown that a starting guide would cover (the player closes it first; the guide waits).</summary>
    public static bool IsScreenFree
    {
        get
        {
            foreach (IGameDialog d in DialogStack.Shown())
            {
                if (d is not GuidePanel && d.KeepsGuidesWaiting)
                    return false;
            }
            return true;
        }
    }

    void IGuidePanel.ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup) => Show(typeId, isOnlyOne, isTestCleanup);

    protected override void GameSetup()
    {
        background ??= gameObject.GetComponentInChildren<GuideBackground>(true);
        finger ??= gameObject.GetComponentInChildren<GuideFinger>(true);
        areabox ??= gameObject.GetComponentInChildren<GuideAreabox>(true);
        cycle ??= gameObject.GetComponentInChildren<GuideCycle>(true);
        clicker ??= gameObject.GetComponentInChildren<GuideClicker>(true);
        dialog ??= gameObject.GetComponentInChildren<GuideDialog>(true);
        base.GameSetup();
        if (background != null)
            background.OnClick += OnBackgroundClick;
        if (clicker != null)
            clicker.OnClick += OnCatcherClick;
        HideWidgets();
        guideNodeEvents = new Dictionary<string, GuideNodeEvent>(StringComparer.Ordinal);
        EngineCore.DontDestroyOnLoad(gameObject);
        _addListener = AddGuideNodeEvent;
        EventCenter.AddListener(EventType.AddGuideNode, _addListener);
        if (!Suppressed)
            GuideHooks.guidePanel = this;
    }

    protected override void GameDestroy()
    {
        if (background != null)
            background.OnClick -= OnBackgroundClick;
        if (clicker != null)
            clicker.OnClick -= OnCatcherClick;
        if (_addListener != null)
            EventCenter.RemoveListener(EventType.AddGuideNode, _addListener);
        _addListener = null;
        if (ReferenceEquals(GuideHooks.guidePanel, this))
            GuideHooks.guidePanel = null;
        base.GameDestroy();
    }

    // ---- starting, pausing, resuming ----

    /// <summary>Starts guide <paramref name="type"/>; a finished guide is refused (logged) and the overlay closes.</summary>
    public void Show(int type, bool IsOnlyOne, bool cleanTest)
    {
        if (Suppressed)
            return;
        StopRoutine();
        ShowCanvas();
        guideNodeEvents.Clear();
        _openedByGuide.Clear();
        Pause = false;
        guideManager = new GuideNodeManager(type, IsOnlyOne, cleanTest);
        if (guideManager.IsEnable)
        {
            initNodes = guideManager.Init();
            TryDisplayGuideNode();
            return;
        }
        GameDebug.LogWarning("Current GuideNodeManager was not enabled " + type.ToString(CultureInfo.InvariantCulture));
        EndGuide();
    }

    /// <summary>Resumes a paused guide; does nothing otherwise.</summary>
    public override void Show()
    {
        if (!Pause)
            return;
        ShowCanvas();
        Pause = false;
        TryDisplayGuideNode();
    }

    private void ShowCanvas() => base.Show();

    /// <summary>The overlay closes; the guides that waited for it get their turn.</summary>
    private void EndGuide()
    {
        StopRoutine();
        HideWidgets();
        currentNode = null;
        nodeTarget = null;
        isOnClick = false;
        Close();
        GuideHooks.OnGuideFinished();
    }

    private void StopRoutine()
    {
        if (_routine != null)
            StopCoroutine(_routine);
        _routine = null;
    }

    private void TryDisplayGuideNode()
    {
        currentNode = guideManager?.GetNextGuideNode();
        if (currentNode == null)
        {
            GameDebug.LogWarning("Current GuideNode can't be found " + (guideManager?.GuideType ?? 0).ToString(CultureInfo.InvariantCulture));
            EndGuide();
            return;
        }
        isFirstNode = true;
        AnalyticsHelper.LogGuideId(currentNode.Id);
        StopRoutine();
        _routine = StartCoroutine(DelayShowGuide(currentNode));
    }

    // ---- the showing routine ----

    private IEnumerator DelayShowGuide(GuideNode node)
    {
        if (UnlockNewRecipePanel.Instance is { IsDisplaying: true } recipe)
            recipe.Close();
        HideWidgets();
        isOnClick = false;
        nodeTarget = null;

        if (countryScene.Length > 0 && SceneManager.ActiveSceneName == countryScene)
        {
            float waited = 0;
            while (!(CountryMap.Instance is { isInitialized: true } && MainComponentsRegistry.IsFinished))
            {
                LongWait(node, "the country map", waited);
                yield return null;
                waited += Time.unscaledDeltaTime;
            }
        }
        if (node.deedId > 0 && CountryMap.Instance is { } map)
            map.MoveToDeedButton(map.GetDeedButton(node.deedId));

        if (initNodes is { Count: > 0 } replay)
        {
            foreach (GuideNode n in replay)
            {
                BroadcastGuideNode(n);
                if (n.target.Length > 0 && guideNodeEvents.TryGetValue(n.target, out GuideNodeEvent? hook))
                    hook.OnClick();
            }
        }
        initNodes = null;

        BroadcastGuideNode(node);
        if (node.delay > 0)
            yield return new WaitForSeconds(node.delay);
        yield return new WaitForSeconds(0.1f);
        yield return new WaitForEndOfFrame();

        // the module icons land first, however many fly in turn (the player may tap one to send it)
        float flying = 0;
        while (ModuleFlying.Instance is { isFlying: true })
        {
            LongWait(node, "the module flight", flying);
            yield return new WaitForSeconds(0.2f);
            flying += 0.2f;
        }

        // a dialog the guide did not open (the player's, or one that came by itself) is closed by the player first;
        // meanwhile the overlay lets the presses through to it
        float covered = 0;
        while (ForeignDialog() is { } foreign)
        {
            LongWait(node, "the dialog " + foreign.gameObject.name + " to close", covered);
            if (background != null)
                background.gameObject.SetActive(false);
            yield return null;
            covered += Time.unscaledDeltaTime;
        }
        if (background != null)
            background.gameObject.SetActive(true);

        GuideNodeEvent? nodeHook = GetCuidKeyEvent(node);
        // a target that is about to show (a factory's buttons once its construction ends) is waited for
        float hidden = 0;
        while (nodeHook != null && nodeHook.IsAlive && !nodeHook.isActiveAndEnabled && hidden < WaitLimitSeconds)
        {
            yield return null;
            hidden += Time.unscaledDeltaTime;
        }
        if (nodeHook != null)
        {
            nodeTarget = nodeHook.transform;
            if (!nodeHook.isActiveAndEnabled)
            {
                // nothing is pressed for the player: the guide stops here and starts again at its restart step
                GameDebug.LogWarning("Guide " + node + ": its target " + node.target + " stayed switched off for "
                                     + WaitLimitSeconds.ToString(CultureInfo.InvariantCulture) + " s; the guide ends here");
                _routine = null;
                EndGuide();
                yield break;
            }
        }
        else if (node.target.Length > 0)
            nodeTarget = CustomGuideTarget.Find(node.target);

        if (node.target.Length > 0 && nodeTarget == null && _unresolvedLogged.Add((node.type, node.Id)))
            GameDebug.LogWarning("Guide " + node + ": its target " + node.target + " is not on screen; any press continues");

        ShowNode(node, nodeHook);
        if (node.delayOnClick > 0)
            yield return new WaitForSeconds(node.delayOnClick);
        isOnClick = true;
        _routine = null;
        GameDebug.Info(node + " waits for a press: " + Shown());
    }

    /// <summary>
    /// What the step on screen shows, for the log: its target's path and rectangle and the hand's tip in window pixels
    /// (from the top left), the dialogs on screen that a guide must not cover unasked, and the country's money. A
    /// play-through from outside the window reads it to press where the hand points and to see what each press did.
    /// </summary>
    private string Shown()
    {
        var text = new System.Text.StringBuilder();
        if (nodeTarget is RectTransform { IsAlive: true } rect)
        {
            RectF r = RectTransformUtility.GetScreenBounds(rect);
            text.Append("target ").Append(rect.gameObject.Path).Append(" at ").Append(WindowPoint(new Vector2(r.X, r.YMax)))
                .Append(' ').Append(((int)MathF.Round(r.Width)).ToString(CultureInfo.InvariantCulture)).Append('x')
                .Append(((int)MathF.Round(r.Height)).ToString(CultureInfo.InvariantCulture));
        }
        else
            text.Append("no target");
        if (finger is { } hand && hand.gameObject.activeInHierarchy)
            text.Append("; hand at ").Append(WindowPoint(RectTransformUtility.WorldToScreenPoint(hand.transform.position)));
        text.Append("; dialogs:");
        int dialogs = 0;
        foreach (IGameDialog d in DialogStack.Shown())
        {
            if (d is GuidePanel || !d.KeepsGuidesWaiting)
                continue;
            text.Append(' ').Append(d.gameObject.name);
            dialogs++;
        }
        if (dialogs == 0)
            text.Append(" none");
        if (CountryMap.Instance is { country: { Money: { } money } country })
            text.Append("; money ").Append(CountryMap.ReadBalance(country, money).ToString());
        return text.ToString();
    }

    private static string WindowPoint(Vector2 screen) =>
        ((int)MathF.Round(screen.X)).ToString(CultureInfo.InvariantCulture) + ","
        + ((int)MathF.Round(Input.screenHeight - screen.Y)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A wait of the routine has lasted past the limit: said once per step and wait; the routine waits on.</summary>
    private void LongWait(GuideNode node, string what, float waited)
    {
        if (waited >= WaitLimitSeconds && _waitLogged.Add(node + "|" + what))
            GameDebug.LogWarning("Guide " + node + ": has waited " + WaitLimitSeconds.ToString(CultureInfo.InvariantCulture) + " s for " + what + " and waits on");
    }

    /// <summary>A shown dialog that holds guides back and that the running guide's steps did not open, or null.</summary>
    private IGameDialog? ForeignDialog()
    {
        foreach (IGameDialog d in DialogStack.Shown())
        {
            if (d is not GuidePanel && d.KeepsGuidesWaiting && !_openedByGuide.Contains(d))
                return d;
        }
        return null;
    }

    /// <summary>What a step's action opened belongs to the guide: its next steps may point into it.</summary>
    private void NoteOpenedDialogs(IReadOnlyList<IGameDialog> before)
    {
        foreach (IGameDialog d in DialogStack.Shown())
        {
            if (d is not GuidePanel && !before.Contains(d))
                _openedByGuide.Add(d);
        }
    }

    private void ShowNode(GuideNode node, GuideNodeEvent? hook)
    {
        if (background != null)
        {
            background.gameObject.SetActive(true);
            // the zoom step hands the wheel, the drags and the fingers to the map under the overlay; a tap stays
            // with the overlay and continues the step, so it never presses what lies under it
            if (background.relay != null && hook is ScaleMapNode zoom)
            {
                background.relay.view = zoom.target?.GetComponentInParent<ZoomableScrollRect>()?.gameObject;
                background.relay.enabled = background.relay.view != null;
            }
        }
        if (nodeTarget != null)
        {
            if (node.finger != GuideFingerType.Hidden)
                finger?.Show(nodeTarget, node.finger);
            if (node.shape == GuideShapeType.Areabox)
                areabox?.Show(nodeTarget);
            else if (node.shape == GuideShapeType.FixedCycle)
                cycle?.Show(nodeTarget);
            if (node.clicker)
                clicker?.Show(nodeTarget);
        }
        if (node.viewMsg.Length > 0)
        {
            string text = GlobalLocalisation.GetText(node.viewMsg, null, true) ?? node.viewMsg;
            dialog?.Show(text, node.viewPos, node.viewType, !node.clicker);
        }
        else
            dialog?.Hide();
    }

    /// <summary>
    /// Hides the step's widgets. The press surface stays up while the guide runs: between steps (a step's delay, a
    /// module icon flying in) no press reaches the game, so nothing the next step asks for is done before it shows.
    /// </summary>
    private void HideWidgets()
    {
        clicker?.Hide();
        finger?.Hide();
        areabox?.Hide();
        cycle?.Hide();
        dialog?.Hide();
        if (background != null)
        {
            background.gameObject.SetActive(true);
            if (background.relay != null)
            {
                background.relay.enabled = false;
                background.relay.view = null;
            }
        }
    }

    // ---- presses ----

    /// <summary>
    /// True when the step's target can take the press: it is found, alive, shown and on the screen. Otherwise any
    /// press on the overlay completes the step, so a guide never holds the player.
    /// </summary>
    private bool TargetPressable => GuidePlacement.OnScreen(nodeTarget);

    /// <summary>A press outside the catcher: completes a step without a catcher, or one whose target is not there.</summary>
    public void OnBackgroundClick()
    {
        if (currentNode == null)
            return;
        if (!currentNode.clicker || !TargetPressable)
            OnPointerClick(false);
    }

    private void OnCatcherClick()
    {
        if (currentNode != null && currentNode.clicker && isOnClick && GetCuidKeyEvent(currentNode) == null)
        {
            IReadOnlyList<IGameDialog> before = DialogStack.Shown();
            PressDynamicTarget();
            NoteOpenedDialogs(before);
        }
        OnPointerClick();
    }

    /// <summary>The press on the catcher over a list item (which has no hook) is passed to the item: its button runs.</summary>
    private void PressDynamicTarget()
    {
        if (nodeTarget == null || !nodeTarget.IsAlive || !nodeTarget.gameObject.activeInHierarchy)
            return;
        Button? button = nodeTarget.gameObject.GetComponentInChildren<Button>();
        if (button != null && button.interactable)
            button.onClick.Invoke();
    }

    /// <summary>A press on the catcher completes the step.</summary>
    public void OnPointerClick() => OnPointerClick(false);

    /// <summary>Completes the step with force (the zoom step), running the target's action.</summary>
    public void ForceFinishNode() => OnPointerClick(true);

    /// <summary>Completes the current step: its action when asked for, the progress saved, then the next step or the end.</summary>
    public void OnPointerClick(bool isForce)
    {
        if (!isOnClick || currentNode == null || guideManager == null)
            return;
        // two presses in one frame complete one step
        isOnClick = false;
        GuideNode node = currentNode;
        IReadOnlyList<IGameDialog> before = DialogStack.Shown();
        if (isForce || node.clicker || node.operate)
        {
            GuideNodeEvent? hook = GetCuidKeyEvent(node);
            if (hook != null)
            {
                if (hook.isActiveAndEnabled)
                    hook.OnClick();
                else
                    GameDebug.LogError("Guide " + node + ": its target " + node.target + " is switched off; its action does not run");
            }
        }
        NoteOpenedDialogs(before);
        guideManager.CurrentFinishedAndGetNext(node);
        GameDebug.Info(node + " is done: " + Shown());
        if (node.target.Length > 0)
            guideNodeEvents.Remove(node.target);
        Pause = node.pause;
        if (Pause)
        {
            StopRoutine();
            HideWidgets();
            Close();
            GuideHooks.OnGuideFinished();
            return;
        }
        TryDisplayGuideNode();
    }

    // ---- hooks ----

    /// <summary>Keeps a hook that answered: only while a guide runs, only for a key of its steps, the first per key.</summary>
    public void AddGuideNodeEvent(GuideNodeEvent hook)
    {
        if (guideManager is not { IsEnable: true } manager)
            return;
        string key = hook.CuidKey;
        if (!manager.IsCuid(key) || guideNodeEvents.ContainsKey(key))
            return;
        guideNodeEvents[key] = hook;
    }

    public void BroadcastGuideNode(GuideNode node)
    {
        if (node.target.Length > 0)
            EventCenter.Broadcast(EventType.FindGuideNode, node.target);
    }

    /// <summary>The hook registered for the step's target; one that was destroyed counts as none.</summary>
    public GuideNodeEvent? GetCuidKeyEvent(GuideNode node)
    {
        if (node.target.Length == 0 || !guideNodeEvents.TryGetValue(node.target, out GuideNodeEvent? hook))
            return null;
        if (hook.IsAlive)
            return hook;
        guideNodeEvents.Remove(node.target);
        return null;
    }

    // ---- keys ----

    protected override void Update()
    {
        // guides asked for while the screen was taken start once it is free
        if (!IsDisplaying && GuideHooks.PendingCount > 0 && ReferenceEquals(GuideHooks.guidePanel, this))
            GuideHooks.StartWaiting();
        if (!IsDisplaying || currentNode == null)
            return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            OnBackgroundClick();
    }
}
