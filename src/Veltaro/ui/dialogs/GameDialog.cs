namespace Veltaro.UI.Components;

/// <summary>
/// The base of every dialog: a scene singleton whose <see cref="Show"/> and <see cref="Close"/> only switch its
/// canvas object on and off, so a dialog's own per-frame logic (its Update) runs while hidden; what all dialogs do
/// each frame runs on the canvas object (<see cref="ShownDialog"/>), only while shown. It owns what all dialogs share, so a dialog
/// writes only its body: the close action
/// (the header cross and Esc, with the close sound; Esc closes only the topmost shown dialog that has one, see
/// <see cref="DialogStack"/>), the entrance (the card spins in when the dialog comes up), and the typed redraws
/// (<see cref="RefreshOn{TMessage}()"/>: a message of that class redraws the dialog while it is shown). Its draw
/// order comes from <see cref="DialogOrder"/>.
/// </summary>
public abstract class GameDialog<T> : Singleton<T>, IGameDialog where T : GameDialog<T>
{
    /// <summary>The first canvas among the dialog's children (inactive ones included), taken at set-up.</summary>
    public Canvas? canvas { get; private set; }

    /// <summary>A canvas was found and its object is active.</summary>
    public bool IsDisplaying => canvas != null && canvas.IsAlive && canvas.gameObject.activeSelf;

    /// <summary>The header cross; null for a dialog closed only by its own buttons.</summary>
    public Button? closeButton;

    /// <summary>The card, for the entrance; null for a dialog without one.</summary>
    public RectTransform? panelRect;

    /// <summary>While shown, the head-up layer keeps only its top bar (a dialog on a card over the shade).</summary>
    public bool hidesHeadUpLayer;

    bool IGameDialog.HidesHeadUpLayer => hidesHeadUpLayer;

    private List<(Type Type, Messenger.MessageListenerDelegate Handler)> _refreshes = new();
    private bool _listening;

    /// <summary>Esc and the header cross close this dialog (false: only its own buttons do, and Esc passes it by).</summary>
    public virtual bool HasCloseAction => true;

    /// <summary>A dialog the player closes holds a guide back until it is closed; layers without a close action do not.</summary>
    public virtual bool KeepsGuidesWaiting => HasCloseAction;

    /// <summary>The canvas' sort order (see <see cref="DialogOrder"/>).</summary>
    public int DrawOrder => canvas?.sortingOrder ?? int.MinValue;

    protected override void GameSetup()
    {
        base.GameSetup();
        canvas = FindCanvas(gameObject);
        if (canvas != null)
        {
            canvas.gameObject.SetActive(false);
            canvas.enabled = true;
            canvas.gameObject.AddComponent<ShownDialog>().follow = FollowDisplay;
        }
        BindClose();
        DialogStack.Add(this);
    }

    private static Canvas? FindCanvas(GameObject root)
    {
        foreach (GameObject child in root.Children)
        {
            Canvas? c = child.GetComponent<Canvas>() ?? FindCanvas(child);
            if (c != null)
                return c;
        }
        return null;
    }

    public void SetCanvasActive(bool active)
    {
        if (canvas != null && canvas.IsAlive)
            canvas.gameObject.SetActive(active);
        FollowDisplay();
    }

    protected override void GameDestroy()
    {
        DialogStack.Remove(this);
        Unsubscribe();
        base.GameDestroy();
    }

    private void BindClose()
    {
        if (closeButton == null)
            return;
        closeButton.onClick.AddListener(RequestClose);
    }

    // ---- closing ----

    /// <summary>The header cross and Esc: the close sound, then <see cref="OnCloseAction"/>.</summary>
    public void RequestClose()
    {
        if (!HasCloseAction)
            return;
        Feedback.CloseSound();
        OnCloseAction();
    }

    /// <summary>What closing by the cross or Esc does; <see cref="Close"/> unless a dialog answers otherwise.</summary>
    protected virtual void OnCloseAction() => Close();

    /// <summary>Hides the canvas; a dialog tidies up first, then calls this.</summary>
    public virtual void Close() => SetCanvasActive(false);

    // ---- showing ----

    /// <summary>Shows the canvas (a dialog fills in its data first, then calls this); a dialog that was hidden plays its entrance.</summary>
    public virtual void Show()
    {
        bool wasShown = IsDisplaying;
        SetCanvasActive(true);
        if (!wasShown && IsDisplaying)
            PlayEntrance();
    }

    /// <summary>The entrance: the card spins in (0.2 s of real time).</summary>
    protected virtual void PlayEntrance()
    {
        if (panelRect != null && panelRect.IsAlive)
            UiKit.SpinIn(panelRect);
    }

    // ---- typed redraws ----

    /// <summary>Redraws the dialog; what <see cref="RefreshOn{TMessage}()"/> runs.</summary>
    protected virtual void Redraw() { }

    /// <summary>A message of class <typeparamref name="TMessage"/> runs <see cref="Redraw"/> while the dialog is shown. Declare it at set-up.</summary>
    protected void RefreshOn<TMessage>() where TMessage : BaseMessage => RefreshOn<TMessage>(_ => Redraw());

    /// <summary>A message of class <typeparamref name="TMessage"/> runs <paramref name="refresh"/> while the dialog is shown. Declare it at set-up.</summary>
    protected void RefreshOn<TMessage>(Action<TMessage> refresh) where TMessage : BaseMessage
    {
        Messenger.MessageListenerDelegate handler = m =>
        {
            if (IsDisplaying && m is TMessage typed)
                refresh(typed);
            return false;
        };
        _refreshes.Add((typeof(TMessage), handler));
        if (_listening)
            GameManager.SafeAddListener(typeof(TMessage), handler);
    }

    protected sealed override void OnEnable() => Subscribe();

    protected sealed override void OnDisable() => Unsubscribe();

    /// <summary>
    /// The typed redraws listen only while the dialog is shown: a hidden dialog would drop the message anyway, and a
    /// class nobody listens to is never made (the production step announces stock changes only to a shown warehouse).
    /// </summary>
    private void FollowDisplay()
    {
        if (IsDisplaying)
            Subscribe();
        else
            Unsubscribe();
    }

    private void Subscribe()
    {
        if (_listening || _refreshes.Count == 0 || !GameManager.IsActive || !IsDisplaying)
            return;
        foreach ((Type type, Messenger.MessageListenerDelegate handler) in _refreshes)
            GameManager.SafeAddListener(type, handler);
        _listening = true;
    }

    private void Unsubscribe()
    {
        if (!_listening)
            return;
        foreach ((Type type, Messenger.MessageListenerDelegate handler) in _refreshes)
            GameManager.SafeRemoveListener(type, handler);
        _listening = false;
    }
}
