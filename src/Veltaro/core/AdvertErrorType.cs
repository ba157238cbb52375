namespace Veltaro;

/// <summary>Why a rewarded advert could not be loaded.</summary>
public enum AdvertErrorType
{
    None = 0,
    NetworkUnreachable = 1,
    LoadingFailed = 2,
}
