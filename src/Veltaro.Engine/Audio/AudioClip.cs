namespace Veltaro.Engine;

/// <summary>
/// A sound as mono PCM samples (-1..1) at a sample rate. Uploaded to the sound device on first play;
/// the samples must not be changed afterwards.
/// </summary>
public sealed class AudioClip
{
    private float[]? _made;
    private Func<float[]>? _make;
    private readonly object _makeGate = new();
    private IAudioDevice? _device;
    private int _handle;

    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name ?? string.Empty;
        _made = samples;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples are made the first time they are needed (played, measured or read): a sound set made in
    /// code costs nothing at start-up, and nothing at all on a machine that never plays it.
    /// </summary>
    public AudioClip(string name, Func<float[]> makeSamples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(makeSamples);
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate");
        this.name = name ?? string.Empty;
        _make = makeSamples;
        this.frequency = frequency;
    }

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsMade => Volatile.Read(ref _made) != null;

    private float[] _data
    {
        get
        {
            float[]? made = Volatile.Read(ref _made);
            if (made != null)
                return made;
            lock (_makeGate)
            {
                if (_made == null)
                {
                    float[]? samples = null;
                    try
                    {
                        samples = _make!();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"Making the sound '{name}'");
                    }
                    // a sound that cannot be made stays silent rather than failing every play
                    Volatile.Write(ref _made, samples ?? new float[1]);
                    _make = null;
                }
                return _made!;
            }
        }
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
