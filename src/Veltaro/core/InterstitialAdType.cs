namespace Veltaro;

/// <summary>The interstitial adverts; the value's name is the unit id handed to the provider.</summary>
public enum InterstitialAdType
{
    Idle = 0,
    Offline = 1,
}
