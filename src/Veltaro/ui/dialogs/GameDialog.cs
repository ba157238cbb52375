using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>
/// The base of every dialog. It owns what all of them share, so a dialog writes only its body: the close action
/// (the header cross and Esc, with the close sound; Esc closes only the topmost shown dialog that has one, see
/// <see cref="DialogStack"/>), the entrance (the card spins in when the dialog comes up), and the typed redraws
/// (<see cref="RefreshOn{TMessage}()"/>: a message of that class redraws the dialog while it is shown). Its draw
/// order comes from <see cref="DialogOrder"/>.
/// </summary>
public abstract class GameDialog<T> : BasicCanvasBasedDialog<T>, IGameDialog where T : GameDialog<T>
{
    /// <summary>The header cross; null for a dialog closed only by its own buttons.</summary>
    public Button? closeButton;

    /// <summary>The card, for the entrance; null for a dialog without one.</summary>
    public RectTransform? panelRect;

    private List<(Type Type, Messenger.MessageListenerDelegate Handler)> _refreshes = new();
    private bool _listening;
    private bool _closeBound;

    /// <summary>Esc and the header cross close this dialog (false: only its own buttons do, and Esc passes it by).</summary>
    public virtual bool HasCloseAction => true;

    /// <summary>The canvas' sort order (see <see cref="DialogOrder"/>).</summary>
    public int DrawOrder => canvas?.sortingOrder ?? int.MinValue;

    protected override void GameSetup()
    {
        base.GameSetup();
        BindClose();
        DialogStack.Add(this);
    }

    protected override void GameDestroy()
    {
        DialogStack.Remove(this);
        Unsubscribe();
        base.GameDestroy();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // a copy made from a set-up dialog binds and subscribes on its own when it wakes
        _refreshes = new();
        _listening = false;
        _closeBound = false;
    }

    private void BindClose()
    {
        if (_closeBound || closeButton == null)
            return;
        _closeBound = true;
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

    /// <summary>What closing by the cross or Esc does; <see cref="BasicCanvasBasedDialog{T}.Close"/> unless a dialog answers otherwise.</summary>
    protected virtual void OnCloseAction() => Close();

    // ---- showing ----

    /// <summary>Shows the canvas; a dialog that was hidden plays its entrance.</summary>
    public override void Show()
    {
        bool wasShown = IsDisplaying;
        base.Show();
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

    /// <summary>Subscribes late when the game manager came up after the dialog, and hears Esc; then <see cref="OnUpdate"/>.</summary>
    protected sealed override void Update()
    {
        if (!_listening && _refreshes.Count > 0)
            Subscribe();
        DialogStack.Poll();
        OnUpdate();
    }

    /// <summary>The dialog's own per-frame work (it runs while the dialog is hidden, too).</summary>
    protected virtual void OnUpdate() { }

    private void Subscribe()
    {
        if (_listening || _refreshes.Count == 0 || !GameManager.IsActive)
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
