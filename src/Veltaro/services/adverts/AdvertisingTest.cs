[assembly: Veltaro.DeclaresConfigVars(typeof(Veltaro.AdvertisingTest))]

namespace Veltaro;

/// <summary>
/// Stands in for the advert service when none is registered, so every advert path can be played through: a dialog,
/// clearly marked as simulated, with Close (the advert was watched), Skip (left early) and Error (it could not be
/// shown). Loads and readiness checks succeed at once, unless the configuration variable "advert.test.mode" asks
/// otherwise, so that a button's loading, no-network and error states can be seen: "notready" answers not ready and
/// finishes a load a second later, "network" answers not ready and fails every load for want of a network,
/// "error" answers not ready, fails every load and every advert. Esc on the advert is Skip for a rewarded advert
/// and Close for an interstitial.
/// </summary>
public sealed class AdvertisingTest : Singleton<AdvertisingTest>, ISdkAdvertising, IGameDialog
{
    public const string ModeOk = "ok";
    public const string ModeNotReady = "notready";
    public const string ModeNetwork = "network";
    public const string ModeError = "error";

    /// <summary>Seconds (real time) a load takes in the "notready" mode.</summary>
    public const float NotReadyLoadSeconds = 1f;

    // one host's mode variable and the unknown mode it logged last
    private sealed class State
    {
        public ConfigVar? TestMode;
        public string? BadModeLogged;
    }

    private static State S => GameContext.Current.Part<State>();

    [ConfigVar(Name = "advert.test.mode", DefaultValue = "ok", Description = "the simulated adverts: ok, notready (loads take a second), network (no network), error (every load and advert fails)")]
    public static ConfigVar? testMode { get => S.TestMode; set => S.TestMode = value; }

    /// <summary>The mode in force ("ok" for an unknown value, which is logged once).</summary>
    public static string Mode
    {
        get
        {
            State s = S;
            string v = (s.TestMode?.Value ?? ModeOk).Trim().ToLowerInvariant();
            if (v is ModeOk or ModeNotReady or ModeNetwork or ModeError)
                return v;
            if (s.BadModeLogged != v)
            {
                s.BadModeLogged = v;
                GameDebug.LogError("advert.test.mode \"" + v + "\" is not one of ok, notready, network, error; ok used");
            }
            return ModeOk;
        }
    }

    // loads waiting in the "notready" mode: when they finish (real time) and what to run
    private List<(double At, Action? Done)> _pendingLoads = new();

    public const string CloseButtonName = "CloseButton";
    public const string SkipButtonName = "SkipButton";
    public const string ErrorButtonName = "ErrorButton";
    public const string MessageName = "Message";
    public const string TitleName = "Title";

    /// <summary>The title in English, shown while the text tables are not loaded.</summary>
    public const string TitleText = "Simulated advert";

    public const string TitleKey = "ad.SimulatedTitle";

    /// <summary>Prefix of the keys naming what a rewarded advert gives, followed by the advert type's name.</summary>
    public const string ReasonKeyPrefix = "ad.Reason.";

    private Canvas? _canvas;
    private Text? _title;
    private Text? _message;
    private GameObject? _skip;
    private RectTransform? _panel;

    private Action? _onClose;
    private Action? _onSkip;
    private Action? _onError;

    // Kept from the last load of each kind, to be told when that advert starts playing.
    private Dictionary<AdvertType, Action> _onPlayed = new();

    // ---- the dialog stack: Esc answers the advert first, never the dialog under it ----

    public bool HasCloseAction => true;

    /// <summary>An advert on screen is the player's to watch or close before a guide starts.</summary>
    public bool KeepsGuidesWaiting => true;

    public int DrawOrder => _canvas?.sortingOrder ?? int.MinValue;

    /// <summary>Esc: Skip for a rewarded advert, Close for an interstitial.</summary>
    public void RequestClose()
    {
        if (CanSkip)
            PressSkip();
        else
            PressClose();
    }

    protected override void Update()
    {
        DialogStack.Poll();
        if (_pendingLoads.Count == 0)
            return;
        double now = Time.unscaledTime;
        for (int i = _pendingLoads.Count - 1; i >= 0; i--)
        {
            if (_pendingLoads[i].At > now)
                continue;
            Action? done = _pendingLoads[i].Done;
            _pendingLoads.RemoveAt(i);
            done?.Invoke();
        }
    }

    /// <summary>The simulated advert is on screen.</summary>
    public bool IsDisplaying => _canvas != null && _canvas.IsAlive && _canvas.gameObject.activeSelf;

    /// <summary>The text of the advert on screen.</summary>
    public string Message => _message?.text ?? string.Empty;

    /// <summary>The title of the advert on screen.</summary>
    public string Title => _title?.text ?? string.Empty;

    /// <summary>The advert service's name of the advert last opened (its placement or unit id); never shown.</summary>
    public string Placement { get; private set; } = string.Empty;

    /// <summary>The Skip button is offered (rewarded adverts only).</summary>
    public bool CanSkip => _skip != null && _skip.activeSelf;

    protected override void GameSetup()
    {
        base.GameSetup();
        GameAdvert.RegisterStandIn(static () => Instance);
        DialogStack.Add(this);
        _canvas = gameObject.FindDeep("Canvas")?.GetComponent<Canvas>();
        if (_canvas == null)
            GameDebug.LogError("AdvertisingTest: no canvas under '" + gameObject.Path + "'; simulated adverts will fail.");
        _canvas?.gameObject.SetActive(false);
        _message = gameObject.FindDeep(MessageName)?.GetComponent<Text>();
        _title = gameObject.FindDeep(TitleName)?.GetComponent<Text>();
        _panel = _canvas?.gameObject.Find("Panel")?.transform as RectTransform;
        _skip = gameObject.FindDeep(SkipButtonName);
        gameObject.FindDeep(CloseButtonName)?.GetComponent<Button>()?.onClick.AddListener(PressClose);
        _skip?.GetComponent<Button>()?.onClick.AddListener(PressSkip);
        gameObject.FindDeep(ErrorButtonName)?.GetComponent<Button>()?.onClick.AddListener(PressError);
    }

    protected override void GameDestroy()
    {
        // An advert left open must not keep its caller waiting with the music off.
        Finish(_onError);
        DialogStack.Remove(this);
        base.GameDestroy();
    }

    public void Load(AdvertType type, Action? onComplete, Action<string>? onError, Action? onPlayed)
    {
        switch (Mode)
        {
            case ModeNetwork:
                onError?.Invoke(nameof(AdvertErrorType.NetworkUnreachable));
                return;
            case ModeError:
                onError?.Invoke("simulated load failure");
                return;
        }
        if (onPlayed != null)
            _onPlayed[type] = onPlayed;
        else
            _onPlayed.Remove(type);
        if (Mode == ModeNotReady)
            _pendingLoads.Add((Time.unscaledTime + NotReadyLoadSeconds, onComplete));
        else
            onComplete?.Invoke();
    }

    public void Show(AdvertType type, Action? onComplete, Action? onSkipped, Action? onError)
    {
        if (Mode == ModeError)
        {
            onError?.Invoke();
            return;
        }
        Action? played = _onPlayed.GetValueOrDefault(type);
        _onPlayed.Remove(type);
        string reason = Localised(ReasonKeyPrefix + type, DefaultReason(type));
        // the offline offer's reason names the factor its button shows
        if (type == AdvertType.OfflineRewards)
            reason = reason.Replace("{0}", AdvertisingButton.OfflineFactorText(), StringComparison.Ordinal);
        string what = Localised("ad.Rewarded", "A video for {0} would play here.").Replace("{0}", reason, StringComparison.Ordinal)
            + "\n" + Localised("ad.Answers", "Close: watched to the end, the reward is paid. Skip or Fail: no reward.");
        Open(GameAdvert.GetPlacementId(type), what, onComplete, onSkipped, onError, played, skippable: true);
    }

    public void CheckIsReady(AdvertType type, Action<bool> callback) => callback(Mode == ModeOk);

    public void PreloadInterstitialAd(string adUnitId, Action? onLoaded, Action? onError)
    {
        if (Mode is ModeNetwork or ModeError)
            onError?.Invoke();
        else
            onLoaded?.Invoke();
    }

    public void ShowInterstitialAd(string adUnitId, Action? onClose, Action? onError, Action? onPlayed, Action? onClicked)
    {
        if (Mode == ModeError)
        {
            onError?.Invoke();
            return;
        }
        Open(adUnitId, Localised("ad.Interstitial", "A short advert would play here before the game goes on."), onClose, null, onError, onPlayed, skippable: false);
    }

    public void CheckInterstitialAdIsReady(string adUnitId, Action<bool> callback) => callback(Mode == ModeOk);

    private void Open(string placement, string what, Action? onClose, Action? onSkip, Action? onError, Action? onPlayed, bool skippable)
    {
        Placement = placement;
        if (_canvas == null || !_canvas.IsAlive)
        {
            onError?.Invoke();
            return;
        }
        // One advert at a time: one still open when the next comes is reported as not shown.
        Finish(_onError);
        _onClose = onClose;
        _onSkip = onSkip;
        _onError = onError;
        if (_title != null)
            _title.text = Localised(TitleKey, TitleText);
        if (_message != null)
            _message.text = what + "\n" + Localised("ad.NotReal", "No real advert is shown.");
        SetLabel(CloseButtonName, "btn.Close", "Close");
        SetLabel(SkipButtonName, "ad.Skip", "Skip");
        SetLabel(ErrorButtonName, "ad.Fail", "Fail");
        _skip?.SetActive(skippable);
        _canvas.gameObject.SetActive(true);
        if (_panel != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(_panel);
            UiKit.SpinIn(_panel);
        }
        onPlayed?.Invoke();
    }

    /// <summary>The text of the key in the current language; the English given here while the tables lack it.</summary>
    private static string Localised(string key, string english) =>
        GlobalLocalisation.Exists(key) ? GlobalLocalisation.GetText(key) ?? english : english;

    private void SetLabel(string buttonName, string key, string english)
    {
        Button? b = gameObject.FindDeep(buttonName)?.GetComponent<Button>();
        Text? label = b != null ? UiKit.ButtonLabel(b) : null;
        if (label != null)
            label.text = Localised(key, english);
    }

    /// <summary>What a rewarded advert gives, in English, for a type the tables do not name.</summary>
    private static string DefaultReason(AdvertType type) => type switch
    {
        AdvertType.DailyCoins => "the daily coins",
        AdvertType.DelayOrder => "more time for an order",
        AdvertType.OfflineRewards => "offline earnings x{0}",
        AdvertType.PropIncome => "an income boost",
        AdvertType.LessenScienceStudyTime => "a shorter study",
        AdvertType.TimedFreePrize => "a free prize",
        AdvertType.UnlockArea => "opening an area",
        AdvertType.UnlockDeed => "opening a plot",
        AdvertType.IndustryBuff => "an industry boost",
        AdvertType.LeaderPrize => "a leader contract",
        AdvertType.PropPrize => "a boost item",
        AdvertType.Rage => "a production rush",
        AdvertType.Construction => "a free construction",
        _ => "a reward",
    };

    /// <summary>The Close button: the advert was watched to the end.</summary>
    public void PressClose() => Finish(_onClose);

    /// <summary>The Skip button: the player left early.</summary>
    public void PressSkip() => Finish(_onSkip);

    /// <summary>The Error button: the advert could not be shown.</summary>
    public void PressError() => Finish(_onError);

    /// <summary>Hides the advert and runs the chosen answer; the three answers are forgotten first, so only one runs.</summary>
    private void Finish(Action? answer)
    {
        bool open = _onClose != null || _onSkip != null || _onError != null || IsDisplaying;
        _onClose = _onSkip = _onError = null;
        if (_panel != null && _panel.IsAlive)
            Tweens.Kill(_panel, complete: true);
        if (_canvas != null && _canvas.IsAlive)
            _canvas.gameObject.SetActive(false);
        if (!open || answer == null)
            return;
        try
        {
            answer();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "AdvertisingTest answer");
        }
    }

    /// <summary>Builds the test advert (an inactive dialog with its three buttons) under <paramref name="parent"/>, or at the root.</summary>
    public static AdvertisingTest Build(GameObject? parent = null)
    {
        AdvertisingTest test;
        using (EngineCore.BeginBuild())
        {
            test = UiKit.CanvasRoot<AdvertisingTest>("AdvertisingTest", parent, Veltaro.UI.Components.DialogOrder.Advert, out Canvas canvas);
            UiKit.Dimmer(canvas.gameObject, alpha: 0.75f);

            RectTransform panel = UiKit.ColumnCard(canvas.gameObject, "Panel", new Vector2(640, 420), 36, 32);

            UiKit.Header(panel, "Header", TitleName, TitleText);

            UiKit.ColumnMessage(panel, MessageName, Palette.TextSecondary, 96);

            RectTransform row = UiKit.ButtonRow(panel, 20);
            var size = new Vector2(170, UiKit.ButtonSize.Y);
            UiKit.SpriteButton(row.gameObject, ErrorButtonName, "Fail", "button_refusal", size);
            UiKit.SecondaryButton(row.gameObject, SkipButtonName, "Skip", size);
            UiKit.PrimaryButton(row.gameObject, CloseButtonName, "Close", size);
        }
        return test;
    }
}
