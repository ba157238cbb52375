namespace Veltaro.Engine;

/// <summary>
/// A sound as mono PCM samples (-1..1) at a sample rate. Uploaded to the sound device on first play;
/// the samples must not be changed afterwards.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;
    private IAudioDevice? _device;
    private int _handle;

    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name ?? string.Empty;
        _data = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Number of samples (the clips are mono: one per frame).</summary>
    public int samples => _data.Length;

    public int channels => 1;

    /// <summary>Seconds at normal pitch.</summary>
    public float length => _data.Length / (float)frequency;

    public ReadOnlySpan<float> Data => _data;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (float s in _data)
            p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples (loudness).</summary>
    public float Rms()
    {
        if (_data.Length == 0)
            return 0;
        double sum = 0;
        foreach (float s in _data)
            sum += s * s;
        return (float)Math.Sqrt(sum / _data.Length);
    }

    /// <summary>The clip's handle on the device, uploading it first when needed; 0 when the device cannot play it.</summary>
    internal int HandleOn(IAudioDevice device)
    {
        if (!ReferenceEquals(device, _device))
        {
            _device = device;
            _handle = device.IsReady ? device.LoadClip(_data, frequency) : 0;
        }
        return _handle;
    }

    /// <summary>Frees the device copy (it is uploaded again when played).</summary>
    public void Unload()
    {
        if (_device != null && _handle != 0)
            _device.UnloadClip(_handle);
        _device = null;
        _handle = 0;
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"AudioClip '{name}' {length:0.###}s");
}
