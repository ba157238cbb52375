namespace Veltaro.Engine;

/// <summary>
/// Building blocks for sounds made in code: tones, bells, metallic pings, pads, noise, a low-pass filter and the
/// finishing step that scales a buffer to its peak, limits it softly and fades its edges into a clip.
/// Deterministic: the same call gives the same samples on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A silent buffer of the given length at <paramref name="rate"/>.</summary>
    public static float[] Buffer(float seconds, int rate = SampleRate) => new float[(int)MathF.Ceiling(seconds * rate)];

    /// <summary>A sawtooth of the given phase (cycles), between -1 and 1.</summary>
    public static float Saw(float phase) => 2 * (phase - MathF.Floor(phase + 0.5f));

    /// <summary>The next white-noise value of the xorshift state, between -1 and 1.</summary>
    public static float White(ref uint rng)
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Linear attack, flat, then a linear release over the last <paramref name="release"/> seconds.</summary>
    public static float Envelope(float t, float len, float attack, float release)
    {
        if (t < 0 || t > len)
            return 0;
        float a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float r = release > 0 ? MathF.Min(1, (len - t) / release) : 1;
        return a * r;
    }

    /// <summary>A sine with a short attack and an exponential decay (time constant <paramref name="decay"/>), faded out at its end.</summary>
    public static void Tone(float[] b, int rate, float start, float len, float freq, float amp, float attack, float decay, bool wrap = false)
    {
        int s0 = (int)(start * rate), n = (int)(len * rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Min(1, t / MathF.Max(attack, 1e-4f)) * MathF.Exp(-t / decay) * MathF.Min(1, (len - t) / 0.01f);
            Add(b, s0 + i, amp * env * MathF.Sin(2 * MathF.PI * freq * t), wrap);
        }
    }

    /// <summary>A soft bell: a sine with a quieter octave and twelfth that die away faster.</summary>
    public static void Bell(float[] b, int rate, float start, float len, float freq, float amp, bool wrap = false)
    {
        int s0 = (int)(start * rate), n = (int)(len * rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float edge = MathF.Min(1, t / 0.004f) * MathF.Min(1, (len - t) / 0.05f);
            float w = 2 * MathF.PI * freq * t;
            float v = MathF.Sin(w) * MathF.Exp(-t / (len * 0.45f))
                + 0.35f * MathF.Sin(2 * w) * MathF.Exp(-t / (len * 0.2f))
                + 0.12f * MathF.Sin(3 * w) * MathF.Exp(-t / (len * 0.1f));
            Add(b, s0 + i, amp * edge * v, wrap);
        }
    }

    /// <summary>A metallic ping: inharmonic partials with fast decays.</summary>
    public static void Metal(float[] b, int rate, float start, float len, float freq, float amp)
    {
        int s0 = (int)(start * rate), n = (int)(len * rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float edge = MathF.Min(1, t / 0.002f) * MathF.Min(1, (len - t) / 0.02f);
            float w = 2 * MathF.PI * freq * t;
            float v = MathF.Sin(w) * MathF.Exp(-t / 0.18f)
                + 0.5f * MathF.Sin(2.76f * w) * MathF.Exp(-t / 0.06f)
                + 0.25f * MathF.Sin(5.4f * w) * MathF.Exp(-t / 0.03f);
            Add(b, s0 + i, amp * edge * v, false);
        }
    }

    /// <summary>A slow-swelling, slightly detuned sine pair held for the length, wrapping around the buffer.</summary>
    public static void Pad(float[] b, int rate, float start, float len, float freq, float amp)
    {
        int s0 = (int)(start * rate), n = (int)((len + 0.6f) * rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Min(1, t / 0.6f) * (t < len ? 1 : MathF.Max(0, 1 - (t - len) / 0.6f));
            float v = MathF.Sin(2 * MathF.PI * freq * t) + MathF.Sin(2 * MathF.PI * freq * 1.003f * t);
            Add(b, s0 + i, amp * 0.5f * env * v, true);
        }
    }

    /// <summary>White noise with an attack and exponential decay; optionally high-passed (hiss) instead of raw.</summary>
    public static void Noise(float[] b, int rate, float start, float len, float amp, float decay, float tone, uint seed, bool highPass = false)
    {
        int s0 = (int)(start * rate), n = (int)(len * rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float w = White(ref seed);
            float v = highPass ? w - prev : w * tone + prev * (1 - tone);
            prev = w;
            float env = MathF.Min(1, t / 0.001f) * MathF.Exp(-t / decay) * MathF.Min(1, (len - t) / 0.003f);
            Add(b, s0 + i, amp * env * v, false);
        }
    }

    /// <summary>A one-pole low-pass filter over the whole buffer.</summary>
    public static void LowPass(float[] b, int rate, float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
        float y = 0;
        for (int i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    /// <summary>Adds a sample, wrapping around the buffer or dropping what falls outside it.</summary>
    public static void Add(float[] b, int index, float value, bool wrap)
    {
        if (wrap)
        {
            index %= b.Length;
            if (index < 0)
                index += b.Length;
        }
        else if (index < 0 || index >= b.Length)
        {
            return;
        }
        b[index] += value;
    }

    /// <summary>Scales to the peak, softly limits and (for effects) fades the first and last milliseconds to silence.</summary>
    public static AudioClip Finish(string name, float[] b, int rate, float peak, bool fadeEdges = true)
    {
        float max = 0;
        foreach (float v in b)
            max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0;
        for (int i = 0; i < b.Length; i++)
            b[i] = MathF.Tanh(b[i] * gain * 1.2f) / MathF.Tanh(1.2f);
        if (fadeEdges)
        {
            int fade = Math.Min(b.Length / 4, rate / 500); // 2 ms
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                b[i] *= g;
                b[^(i + 1)] *= g;
            }
        }
        return new AudioClip(name, b, rate);
    }
}
