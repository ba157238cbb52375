namespace Veltaro;

/// <summary>
/// The bridge to an advert service on the device. Callbacks run on the main thread; a provider that hears from
/// another thread hands them over first.
/// </summary>
public interface ISdkAdvertising
{
    /// <summary>Loads a rewarded advert: <paramref name="onComplete"/> once loaded, <paramref name="onError"/> on failure, <paramref name="onPlayed"/> when it later starts.</summary>
    void Load(AdvertType type, Action? onComplete, Action<string>? onError, Action? onPlayed);

    /// <summary>Plays a rewarded advert; exactly one of the three callbacks follows.</summary>
    void Show(AdvertType type, Action? onComplete, Action? onSkipped, Action? onError);

    /// <summary>Answers whether a rewarded advert of the kind is loaded.</summary>
    void CheckIsReady(AdvertType type, Action<bool> callback);

    void PreloadInterstitialAd(string adUnitId, Action? onLoaded, Action? onError);

    /// <summary>Shows an interstitial: <paramref name="onClose"/> after it was shown and closed, <paramref name="onError"/> when it cannot be shown.</summary>
    void ShowInterstitialAd(string adUnitId, Action? onClose, Action? onError, Action? onPlayed, Action? onClicked);

    void CheckInterstitialAdIsReady(string adUnitId, Action<bool> callback);
}
