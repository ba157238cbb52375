namespace Veltaro;

/// <summary>
/// The one way game code reaches adverts. Forwards to the registered provider, or to the in-game test advert when
/// there is none, silences the music around every advert and counts watched adverts in the player's daily
/// counters (rewarded and interstitial alike), which limit the recipe interstitials.
/// </summary>
public static class GameAdvert
{
    /// <summary>Watched adverts in all, from which recipe interstitials are no longer shown.</summary>
    public const int RecipeInterstitialTotalLimit = 30;

    /// <summary>Watched adverts today, from which recipe interstitials are no longer shown.</summary>
    public const int RecipeInterstitialDailyLimit = 8;

    public const string RecipeInterstitialSkippedLog = "The recipe advert is skipped: its skip condition is met";

    // one host's advert provider, its stand-in and the reachability hook
    private sealed class State
    {
        public ISdkAdvertising? Advertising;
        public Func<bool> IsNetworkReachable = static () => true;
        public Func<ISdkAdvertising?> StandIn = static () => null;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The registered provider, or null while the test advert answers.</summary>
    public static ISdkAdvertising? advertising { get => S.Advertising; private set => S.Advertising = value; }

    /// <summary>Whether the device can reach the internet now; the platform layer sets it, the default says yes.</summary>
    public static Func<bool> IsNetworkReachable { get => S.IsNetworkReachable; set => S.IsNetworkReachable = value; }

    /// <summary>The provider registers itself here when it is set up.</summary>
    public static void RegisterAdvertising(ISdkAdvertising? provider) => advertising = provider;

    /// <summary>The in-game test advert offers itself here, to answer while no provider is registered.</summary>
    public static void RegisterStandIn(Func<ISdkAdvertising?> standIn) => S.StandIn = standIn ?? (static () => null);

    /// <summary>Forgets the provider and the reachability hook (tests).</summary>
    internal static void ResetState()
    {
        advertising = null;
        IsNetworkReachable = () => true;
    }

    public static string GetPlacementId(AdvertType type) => type switch
    {
        AdvertType.DailyCoins => "TT_ios_rewarded2",
        AdvertType.DelayOrder => "TT_ios_rewarded7",
        AdvertType.OfflineRewards => "TT_ios_rewarded5",
        AdvertType.PropIncome => "TT_ios_rewarded3",
        AdvertType.LessenScienceStudyTime => "TT_ios_rewarded4",
        AdvertType.TimedFreePrize => "TT_ios_rewarded1",
        AdvertType.UnlockArea => "TT_ios_rewarded13",
        AdvertType.UnlockDeed => "TT_ios_rewarded12",
        AdvertType.IndustryBuff => "TT_ios_rewarded10",
        AdvertType.LeaderPrize => "TT_ios_rewarded8",
        AdvertType.PropPrize => "TT_ios_rewarded9",
        AdvertType.Rage => "TT_ios_rewarded11",
        _ => "TT_ios_rewarded6",
    };

    /// <summary>The provider, else the test advert when it exists.</summary>
    private static ISdkAdvertising? Current
    {
        get
        {
            State s = S;
            return s.Advertising ?? s.StandIn();
        }
    }

    /// <summary>A provider or the test advert is there to answer (no request would fail for want of one).</summary>
    public static bool IsAvailable => Current != null;

    private static ISdkAdvertising? RequireCurrent(string what)
    {
        ISdkAdvertising? a = Current;
        if (a == null)
            GameDebug.LogError("GameAdvert." + what + ": no advert provider is registered and there is no test advert to stand in.");
        return a;
    }

    private static void StopMusic() => AudioManager.Instance?.StopMusic(true);

    private static void RestoreMusic() => AudioManager.Instance?.RestoreMusic();

    private static void CountWatched() =>
        Player.CreateSingleton().UpCountToday(Player.CountType.VideoAdvertPlayCount, 1);

    /// <summary>
    /// Plays a rewarded advert. Whatever the outcome the music comes back first; a completed advert is counted once
    /// before <paramref name="complete"/> runs. Only the first answer of the provider counts: a provider that
    /// answers twice cannot pay or count twice.
    /// </summary>
    public static void Show(AdvertType type, Action? complete, Action? skipped = null, Action? error = null)
    {
        StopMusic();
        var once = new Once("GameAdvert.Show(" + type + ")");
        Action onComplete = () => once.Run(() =>
        {
            RestoreMusic();
            CountWatched();
            complete?.Invoke();
        });
        Action onSkipped = () => once.Run(() =>
        {
            RestoreMusic();
            skipped?.Invoke();
        });
        Action onError = () => once.Run(() =>
        {
            RestoreMusic();
            error?.Invoke();
        });
        ISdkAdvertising? a = RequireCurrent("Show");
        if (a == null)
        {
            // Nothing can play: report the failure rather than leave the music off and the caller waiting.
            onError();
            return;
        }
        a.Show(type, onComplete, onSkipped, onError);
    }

    /// <summary>
    /// Loads a rewarded advert. Without internet <paramref name="onError"/> hears <see cref="AdvertErrorType.NetworkUnreachable"/>
    /// at once and the provider is not asked; a provider failure becomes <see cref="AdvertErrorType.LoadingFailed"/>,
    /// or <see cref="AdvertErrorType.NetworkUnreachable"/> when the provider names that as its reason.
    /// </summary>
    public static void Preload(AdvertType type, Action? onComplete, Action<AdvertErrorType>? onError, Action? onPlay)
    {
        if (!IsNetworkReachable())
        {
            onError?.Invoke(AdvertErrorType.NetworkUnreachable);
            return;
        }
        ISdkAdvertising? a = RequireCurrent("Preload");
        if (a == null)
        {
            onError?.Invoke(AdvertErrorType.LoadingFailed);
            return;
        }
        a.Load(type, onComplete, e => onError?.Invoke(e == nameof(AdvertErrorType.NetworkUnreachable) ? AdvertErrorType.NetworkUnreachable : AdvertErrorType.LoadingFailed), onPlay);
    }

    public static void CheckIsReady(AdvertType type, Action<bool>? callback)
    {
        if (callback == null)
            return;
        ISdkAdvertising? a = RequireCurrent("CheckIsReady");
        if (a == null)
        {
            callback(false);
            return;
        }
        a.CheckIsReady(type, callback);
    }

    /// <summary>
    /// Shows an interstitial, once a press under way has landed (it never takes a press meant for something else).
    /// With neither a provider nor the test advert nothing happens at all. A closed interstitial is counted once
    /// before <paramref name="complete"/> runs; the music comes back either way.
    /// </summary>
    public static void ShowInterstitialAd(InterstitialAdType type, Action? complete, Action? error, Action? onPlayed, Action? onClicked) =>
        PressGate.WhenLanded(() => ShowInterstitialNow(type, complete, error, onPlayed, onClicked));

    private static void ShowInterstitialNow(InterstitialAdType type, Action? complete, Action? error, Action? onPlayed, Action? onClicked)
    {
        ISdkAdvertising? a = Current;
        if (a == null)
            return;
        StopMusic();
        var once = new Once("GameAdvert.ShowInterstitialAd(" + type + ")");
        a.ShowInterstitialAd(type.ToString(),
            () => once.Run(() =>
            {
                RestoreMusic();
                CountWatched();
                complete?.Invoke();
            }),
            () => once.Run(() =>
            {
                RestoreMusic();
                error?.Invoke();
            }),
            onPlayed, onClicked);
    }

    public static void PreloadInterstitialAd(InterstitialAdType type, Action? onLoaded, Action? onError) =>
        Current?.PreloadInterstitialAd(type.ToString(), onLoaded, onError);

    public static void CheckInterstitialAdIsReady(InterstitialAdType type, Action<bool>? callback)
    {
        if (callback == null)
            return;
        Current?.CheckInterstitialAdIsReady(type.ToString(), callback);
    }

    /// <summary>
    /// The interstitial after a new recipe or a star-up: skipped once the player watched
    /// <see cref="RecipeInterstitialTotalLimit"/> adverts in all or <see cref="RecipeInterstitialDailyLimit"/> today.
    /// <paramref name="callback"/> runs in every case (when the advert closes, fails or is skipped), so what it
    /// gates, such as a module opened by the recipe, is never lost.
    /// </summary>
    public static void TryShowInterstitialAd4Recipe(InterstitialAdType type, Action? callback) =>
        TryShowInterstitialAd4Recipe(type, _ => callback?.Invoke());

    /// <summary>
    /// The same, telling <paramref name="done"/> whether an advert really was shown (true only when it closed
    /// normally): a recipe remembers that its advert was seen only then, so a skipped one may show at a later raise.
    /// </summary>
    public static void TryShowInterstitialAd4Recipe(InterstitialAdType type, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Player p = Player.CreateSingleton();
        if (p.GetTotalCount(Player.CountType.VideoAdvertPlayCount, 0) >= RecipeInterstitialTotalLimit
            || p.GetCountToday(Player.CountType.VideoAdvertPlayCount, 0) >= RecipeInterstitialDailyLimit)
        {
            GameDebug.Info(RecipeInterstitialSkippedLog);
            done(false);
            return;
        }
        if (Current == null)
        {
            done(false); // nothing can show it: go straight on
            return;
        }
        ShowInterstitialAd(type, () => done(true), () => done(false), null, null);
    }

    /// <summary>Lets the first of an advert's answers through and logs any later one.</summary>
    private sealed class Once(string what)
    {
        private bool _done;

        public void Run(Action action)
        {
            if (_done)
            {
                GameDebug.LogWarning(what + ": the advert answered again; the later answer is ignored.");
                return;
            }
            _done = true;
            action();
        }
    }
}
