using System.Text;

namespace Veltaro;

/// <summary>Where analytics events go: the desktop writes them to the log.</summary>
public interface IAnalyticsService
{
    void Send(string eventName, IReadOnlyDictionary<string, object> data);

    void SetUserId(string userId);
}
