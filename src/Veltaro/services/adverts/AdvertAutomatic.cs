namespace Veltaro.Adverts.Components;

/// <summary>
/// Shows an interstitial when the player has left the game alone for a while. Idle time is measured on the real
/// time since start-up (setting the device clock changes nothing); a touch, a mouse press, a key press or the wheel
/// is activity and starts the wait again. Nothing happens while a guide is on screen, and activity during a guide
/// does not push the time back; the guide's end, which is a press on its last step, starts the wait again, as does a
/// press held down or just released, so the advert never comes as the answer to a press. A failed advert is tried
/// again 5 s later. Kept across scene loads.
/// </summary>
public sealed class AdvertAutomatic : Singleton<AdvertAutomatic>
{
    /// <summary>Idle seconds before an advert while the configuration is not there yet.</summary>
    public const int DefaultIdleSeconds = 120;

    /// <summary>Extra idle seconds before the first advert of a run.</summary>
    public const int FirstOffset = 180;

    /// <summary>Seconds before a failed advert is tried again.</summary>
    public const int RetrySeconds = 5;

    /// <summary>Real seconds since start-up at which the next idle advert is due.</summary>
    public double nextAdvertAt;

    [NotAuthored]
    public bool isAdvertPlaying;

    // a guide was on screen last frame
    private bool _guideShown;

    // one host's clock of the wait, when a test holds it
    private sealed class State
    {
        public Func<double>? ClockOverride;
    }

    /// <summary>Replaces the real time since start-up the wait runs on (tests).</summary>
    internal static Func<double>? ClockOverride
    {
        get => GameContext.Current.Part<State>().ClockOverride;
        set => GameContext.Current.Part<State>().ClockOverride = value;
    }

    private static double Clock() => ClockOverride?.Invoke() ?? Time.realtimeSinceStartup;

    // every key there is, the same for every host
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        GameAdvert.PreloadInterstitialAd(InterstitialAdType.Idle, null, null);
        ResetNextAdvertTime(FirstOffset);
    }

    /// <summary>The next advert comes <paramref name="offset"/> + the configured idle seconds from now.</summary>
    public void ResetNextAdvertTime(int offset)
    {
        double now = Clock();
        nextAdvertAt = Game.isBootstrap && Game.cfg is { } cfg
            ? now + offset + cfg.autoAdvertIdleSeconds
            : now + DefaultIdleSeconds;
        GameDebug.Log("Reset next advert time to " + nextAdvertAt.ToString("f1", System.Globalization.CultureInfo.InvariantCulture));
    }

    public void OnAdvertClose()
    {
        ResetNextAdvertTime(0);
        GameAdvert.PreloadInterstitialAd(InterstitialAdType.Idle, null, null);
        isAdvertPlaying = false;
    }

    public void OnAdvertError()
    {
        nextAdvertAt = Clock() + RetrySeconds;
        GameAdvert.PreloadInterstitialAd(InterstitialAdType.Idle, null, null);
        isAdvertPlaying = false;
    }

    protected override void Update()
    {
        if (GuideHooks.guidePanel?.isShowing == true)
        {
            _guideShown = true;
            return;
        }
        // the guide closed on the press of its last step: an advert now would answer that press
        if (_guideShown || IsActivity() || PressGate.PressUnderway)
            ResetNextAdvertTime(0);
        _guideShown = false;
        if (isAdvertPlaying)
            return;
        if (Clock() >= nextAdvertAt)
        {
            isAdvertPlaying = true;
            GameDebug.Info(">>> Show idle interstitial Ad...");
            // with no provider and no test advert neither answer comes: no further idle advert in this run
            GameAdvert.ShowInterstitialAd(InterstitialAdType.Idle, OnAdvertClose, OnAdvertError, null, null);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        ResetNextAdvertTime(0);
    }

    /// <summary>A touch, a left or right press, a key press or the wheel in this frame.</summary>
    public static bool IsActivity()
    {
        if (Input.touchCount > 0 || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.mouseScrollDelta != 0)
            return true;
        foreach (Key k in Keys)
        {
            if (k != Key.None && Input.GetKeyDown(k))
                return true;
        }
        return false;
    }

    public static AdvertAutomatic Build()
    {
        AdvertAutomatic a;
        using (EngineCore.BeginBuild())
            a = new GameObject("AdvertAutomatic").AddComponent<AdvertAutomatic>();
        return a;
    }
}
