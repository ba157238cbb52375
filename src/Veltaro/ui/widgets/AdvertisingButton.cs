namespace Veltaro.UI.Components;

/// <summary>
/// Sits on every rewarded-advert button: whenever the button is shown it asks whether an advert of its kind is
/// ready, loads one when not, and keeps the button greyed and unpressable, its label saying loading, no network
/// or advert error, until an advert is ready. What a press does is wired by the button's owner.
/// </summary>
/// <remarks>
/// Only the answer of the latest readiness cycle counts: an answer of an older cycle (the button was hidden and
/// shown again meanwhile) is dropped.
/// </remarks>
public sealed class AdvertisingButton : Component
{
    public AdvertType advertType;

    /// <summary>The key of the ready label.</summary>
    public string defaultKey = "btn.ViewAds";

    public Button? button;
    public Text? label;

    /// <summary>The last readiness answer.</summary>
    public bool isAdvertReady;

    /// <summary>Run when a readiness check answers ready.</summary>
    [NotAuthored]
    public List<Action> onAdvertReady = new();

    private bool _taken;
    private int _cycle;

    /// <summary>The state shown: pressable, loading, and the error of a failed load (None otherwise).</summary>
    public bool IsPressable => button != null && button.interactable;

    public bool IsLoading { get; private set; }

    public AdvertErrorType Error { get; private set; }

    protected override void OnEnable()
    {
        InitReset();
        ListenLanguage(true);
    }

    protected override void OnDisable() => ListenLanguage(false);

    // the label follows a change of language in whatever state it shows
    private Messenger.MessageListenerDelegate? _languageListener;
    private bool _listeningLanguage;
    private bool _shownSucceed;

    private void ListenLanguage(bool on)
    {
        if (on == _listeningLanguage)
            return;
        _languageListener ??= _ =>
        {
            if (IsAlive)
                SetStatus(_shownSucceed, IsLoading, Error);
            return false;
        };
        if (on)
        {
            _listeningLanguage = GameManager.SafeAddListener<LocalisationChangedMessage>(_languageListener);
            return;
        }
        GameManager.SafeRemoveListener<LocalisationChangedMessage>(_languageListener);
        _listeningLanguage = false;
    }

    /// <summary>(Re)starts the readiness cycle.</summary>
    public void InitReset()
    {
        TakeParts();
        int cycle = ++_cycle;
        GameDebug.Log(">> REQUEST " + advertType);
        SetStatus(false, true, AdvertErrorType.None);
        GameAdvert.CheckIsReady(advertType, ready =>
        {
            if (cycle != _cycle || !IsAlive)
                return;
            isAdvertReady = ready;
            if (ready)
            {
                SetStatus(true, false, AdvertErrorType.None);
                foreach (Action a in onAdvertReady.ToArray())
                    a();
                return;
            }
            Action loaded = () =>
            {
                if (cycle == _cycle && IsAlive)
                    SetStatus(true, false, AdvertErrorType.None);
            };
            GameAdvert.Preload(advertType, loaded, error =>
            {
                if (cycle == _cycle && IsAlive)
                    SetStatus(false, false, error);
            }, loaded);
        });
    }

    private void TakeParts()
    {
        if (_taken)
            return;
        _taken = true;
        button ??= GetComponent<Button>();
        label ??= gameObject.GetComponentInChildren<Text>(true);
        // from now on this button alone sets its label
        if (label?.GetComponent<LocaliseText>() is { } localise)
        {
            if (!string.IsNullOrEmpty(localise.Key) && localise.Key != defaultKey)
                defaultKey = localise.Key;
            localise.enabled = false;
            EngineCore.Destroy(localise);
        }
    }

    /// <summary>The button's state and label: pressable exactly when <paramref name="isSucceed"/>, greyed when not.</summary>
    public void SetStatus(bool isSucceed, bool isLoading, AdvertErrorType errorType)
    {
        IsLoading = isLoading;
        _shownSucceed = isSucceed;
        Error = isSucceed || isLoading ? AdvertErrorType.None : errorType;
        if (button == null || label == null)
            return;
        bool on = isSucceed && !IsHeld;
        button.interactable = on;
        Utils.SetGray(button, !on || LooksUnavailable);
        label.text = isLoading ? Feedback.Text("btn.Loading")
            : isSucceed ? ReadyText()
            : Feedback.Text(errorType == AdvertErrorType.NetworkUnreachable ? "btn.NoNetwork" : "btn.AdsError");
    }

    private string ReadyText() =>
        advertType != AdvertType.OfflineRewards ? Feedback.Text(defaultKey) : Feedback.Format(defaultKey, OfflineFactorText());

    /// <summary>The factor an offline-earnings advert multiplies by, as its button and the advert name it ("5").</summary>
    public static string OfflineFactorText()
    {
        float m = Sample.ItemManager?.GetSelected<Country>()?.GetScienceOfflineMultiplier() ?? 0f;
        return EconomyMath.TruncateToInt(m).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Held by its owner (a dialog whose buttons wait): greyed and unpressable, whatever the advert's readiness.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Looks unavailable while still taking a press, so its owner can say what the press waits for.</summary>
    public bool LooksUnavailable { get; private set; }

    /// <summary>Greys the button (it keeps taking presses) or gives it back the look of its readiness.</summary>
    public void ShowUnavailable(bool on)
    {
        if (LooksUnavailable == on)
            return;
        LooksUnavailable = on;
        TakeParts();
        SetStatus(_shownSucceed, IsLoading, Error);
    }

    /// <summary>Holds the button or lets it go back to the advert's readiness.</summary>
    public void Hold(bool on)
    {
        if (IsHeld == on)
            return;
        IsHeld = on;
        TakeParts();
        SetStatus(_shownSucceed, IsLoading, Error);
    }

    /// <summary>Makes the button pressable or not, greyed when not.</summary>
    public void SetButtonEnabled(bool value)
    {
        button ??= GetComponent<Button>();
        if (button == null)
            return;
        button.interactable = value;
        Utils.SetGray(button, !value);
    }

    /// <summary>Waits 2 s (real time), then shows the ready state.</summary>
    public IEnumerator DelayEnable()
    {
        double until = Time.unscaledTime + 2;
        while (Time.unscaledTime < until)
            yield return null;
        SetStatus(true, false, AdvertErrorType.None);
    }

    /// <summary>Puts an advert button on a price button's face (its advert slot stays the place it lives in).</summary>
    public static AdvertisingButton On(PriceButton price, AdvertType type, string? readyKey = null)
    {
        AdvertisingButton ad = price.gameObject.AddComponent<AdvertisingButton>();
        ad.advertType = type;
        ad.button = price.button;
        ad.label = price.label;
        if (readyKey != null)
            ad.defaultKey = readyKey;
        return ad;
    }
}
