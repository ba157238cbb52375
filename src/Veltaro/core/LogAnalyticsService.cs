/*
 * Turns analytics calls into lines of the game log, keeping no state between calls.
 */
using System.Text;

namespace Veltaro;

/// <summary>The desktop's analytics sink: one information line per event.</summary>
public sealed class LogAnalyticsService : IAnalyticsService
{
    public void Send(string eventName, IReadOnlyDictionary<string, object> data)
    {
        if (data.Count == 0)
        {
            GameDebug.Info("analytics: " + eventName);
            return;
        }
        var sb = new StringBuilder("analytics: ").Append(eventName);
        // The invariant culture keeps the decimal point whatever the system's language: level 3
        // and rate 0.5 append " level=3 rate=0.5", in the dictionary's enumeration order.
        foreach (KeyValuePair<string, object> p in data)
            sb.Append(' ').Append(p.Key).Append('=').Append(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
        GameDebug.Info(sb.ToString());
    }

    public void SetUserId(string userId) => GameDebug.Info("analytics: user " + userId);
}
