using System.Text;
using System.Text.Json;

namespace Veltaro;

/// <summary>
/// A country's rage: while it runs, every production cycle that starts is shorter by <see cref="multiplyer"/>.
/// Saved as JSON ("duration", "multiplyer", "endTime") inside the country record; the owner is not saved.
/// </summary>
public sealed class RageProduction : IRageProduction
{
    private readonly Country? _country;
    private readonly Func<long> _clock;

    public RageProduction(Country? country, Func<long>? clock = null)
    {
        _country = country;
        _clock = clock ?? Game.GetTimeMillis;
    }

    /// <summary>Seconds of the current or last rage.</summary>
    public int duration { get; set; } = 30;

    /// <summary>The cycle speed-up factor.</summary>
    public float multiplyer { get; set; } = 5f;

    /// <summary>Game-clock ms when the rage ends; 0 when it never started.</summary>
    public long endTime { get; set; }

    /// <summary>Rage runs now.</summary>
    public bool State => _clock() < endTime;

    public bool IsInRage(long time) => time < endTime;

    /// <summary>The elapsed share of the running rage in [0, 1] (1 once it has ended); 0 for a rage without length.</summary>
    public float RagePercent
    {
        get
        {
            double total = duration * 1000.0;
            if (total <= 0)
                return 0f;
            double share = 1.0 - (endTime - _clock()) / total;
            return (float)Math.Clamp(share, 0.0, 1.0);
        }
    }

    /// <summary>Starts a rage with fresh parameters; false while one runs.</summary>
    public bool Start()
    {
        long now = _clock();
        if (now < endTime)
            return false;
        UpdateParameters();
        endTime = now + duration * 1000L;
        return true;
    }

    /// <summary>Ends a running rage now; false when none runs.</summary>
    public bool Stop()
    {
        long now = _clock();
        if (now >= endTime)
            return false;
        endTime = now;
        return true;
    }

    /// <summary>
    /// Duration and factor from the configuration plus the studied sciences; the permanent rage-duration boost
    /// multiplies the duration when its whole factor is above 1.
    /// </summary>
    public void UpdateParameters()
    {
        GameConfiguration cfg = Game.cfg ?? new GameConfiguration();
        float delayTime = _country?.GetUniversalTypeMultiplier(ScienceType.DelayRageTime) ?? 0f;
        float delayFactor = _country?.GetUniversalTypeMultiplier(ScienceType.DelayRageMultiplier) ?? 0f;
        int d = (cfg.rageInfo?.duration ?? 30) + EconomyMath.TruncateToInt(delayTime);
        multiplyer = (cfg.rageInfo?.multiplyer ?? 5f) + delayFactor;
        int factor = EconomyMath.TruncateToInt(cfg.boostInfo?.rageDuration?.multiplier ?? 1f);
        if (factor > 1)
            d *= factor;
        duration = d;
    }

    public void FixOfflineSeconds(long milliseconds) => endTime -= milliseconds;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("duration", duration);
            w.WriteNumber("multiplyer", float.IsFinite(multiplyer) ? multiplyer : 0f);
            w.WriteNumber("endTime", endTime);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Overwrites the fields the text holds; an empty text changes nothing, unreadable text is logged and ignored.</summary>
    public void FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            int d = duration;
            float m = multiplyer;
            long e = endTime;
            if (root.TryGetProperty("duration", out JsonElement v))
                d = v.GetInt32();
            if (root.TryGetProperty("multiplyer", out v))
                m = v.GetSingle();
            if (root.TryGetProperty("endTime", out v))
                e = v.GetInt64();
            duration = d;
            multiplyer = m;
            endTime = e;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            GameDebug.LogError("Unreadable rage state \"" + json + "\" (" + ex.Message + "); rage left as it was");
        }
    }

    public override string ToString() => "RageProduction " + (_country?.ToString() ?? "(no country)");
}
