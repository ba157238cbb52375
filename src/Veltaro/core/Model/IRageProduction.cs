namespace Veltaro;

/// <summary>A country's rage speed-up: its state, its saved form and the offline shift of its end.</summary>
public interface IRageProduction
{
    /// <summary>Seconds of the current or last rage.</summary>
    int duration { get; }

    /// <summary>The cycle speed-up factor.</summary>
    float multiplyer { get; }

    /// <summary>Game-clock ms when the rage ends; 0 when it never started.</summary>
    long endTime { get; }

    bool IsInRage(long time);

    /// <summary>Starts a rage; false while one runs.</summary>
    bool Start();

    void FixOfflineSeconds(long milliseconds);

    string ToJson();

    void FromJson(string json);
}
