namespace Veltaro.Engine;

/// <summary>
/// The game's sounds, made in code: short effects (click, refusal buzz, chimes, coin jingle, whoosh) and a
/// calm looping tune. Every clip starts and ends at silence; the tune's notes wrap around its end so the
/// loop has no seam. The same clip comes out on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The tune is long and soft; half the rate is plenty for it.</summary>
    public const int TuneSampleRate = 22050;

    /// <summary>A soft tap: a short, quickly damped wooden tick.</summary>
    public static AudioClip Click()
    {
        float[] b = Buffer(0.07f);
        Tone(b, SampleRate, 0, 0.07f, 1250, 0.5f, attack: 0.002f, decay: 0.018f);
        Tone(b, SampleRate, 0, 0.05f, 2600, 0.18f, attack: 0.001f, decay: 0.008f);
        Noise(b, SampleRate, 0, 0.012f, 0.12f, 0.004f, 0.6f, seed: 7);
        return Finish("click", b, SampleRate, 0.55f);
    }

    /// <summary>A low, short buzz for a refused action: two detuned low tones beating against each other.</summary>
    public static AudioClip Buzz()
    {
        const float len = 0.32f;
        float[] b = Buffer(len);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(t, len, 0.01f, 0.08f);
            float saw1 = Saw(t * 116f), saw2 = Saw(t * 123f);
            b[i] += (saw1 + saw2) * 0.5f * env;
        }
        LowPass(b, SampleRate, 900);
        return Finish("buzz", b, SampleRate, 0.5f);
    }

    /// <summary>A rising arpeggio of bells for a level-up.</summary>
    public static AudioClip LevelUp()
    {
        float[] notes = [Note(72), Note(76), Note(79), Note(84)]; // C5 E5 G5 C6
        const float step = 0.085f, ring = 0.5f;
        float[] b = Buffer(step * (notes.Length - 1) + ring);
        for (int n = 0; n < notes.Length; n++)
            Bell(b, SampleRate, n * step, ring, notes[n], n == notes.Length - 1 ? 0.55f : 0.42f);
        return Finish("level_up", b, SampleRate, 0.8f);
    }

    /// <summary>A bright rising sparkle for a star.</summary>
    public static AudioClip Star()
    {
        float[] notes = [Note(88), Note(91), Note(96)]; // E6 G6 C7
        const float step = 0.06f, ring = 0.45f;
        float[] b = Buffer(step * (notes.Length - 1) + ring);
        for (int n = 0; n < notes.Length; n++)
            Bell(b, SampleRate, n * step, ring, notes[n], 0.4f);
        Noise(b, SampleRate, 0.02f, 0.3f, 0.03f, 0.05f, 0.2f, seed: 11, highPass: true);
        return Finish("star", b, SampleRate, 0.75f);
    }

    /// <summary>A coin: two quick metallic notes, the second higher and ringing.</summary>
    public static AudioClip CoinJingle()
    {
        const float len = 0.42f;
        float[] b = Buffer(len);
        Metal(b, SampleRate, 0, 0.08f, Note(83), 0.45f); // B5
        Metal(b, SampleRate, 0.07f, len - 0.07f, Note(88), 0.5f); // E6
        return Finish("coin", b, SampleRate, 0.7f);
    }

    /// <summary>A soft rush of air for a dialog: noise swept up and down through a low-pass filter.</summary>
    public static AudioClip Whoosh()
    {
        const float len = 0.38f;
        float[] b = Buffer(len);
        uint rng = 0xC0FFEE;
        float y = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            float cutoff = 300 + 2600 * MathF.Sin(MathF.PI * u);
            float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
            y += a * (White(ref rng) - y);
            b[i] = y * MathF.Pow(MathF.Sin(MathF.PI * u), 1.5f);
        }
        return Finish("whoosh", b, SampleRate, 0.5f);
    }

    /// <summary>
    /// A calm loop of eight bars at 84 beats a minute over I-vi-IV-V in C: a soft pad, a round bass and a
    /// pentatonic melody on a mellow bell. About 23 seconds.
    /// </summary>
    public static AudioClip Tune()
    {
        const int rate = TuneSampleRate;
        const float beat = 60f / 84f;
        const int bars = 8;
        float len = bars * 4 * beat;
        float[] b = new float[(int)MathF.Round(len * rate)];
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]]; // C, Am, F, G
        int[] roots = [48, 45, 41, 43];
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float t0 = bar * 4 * beat;
            foreach (int note in chords[c])
                Pad(b, rate, t0, 4 * beat, Note(note), 0.07f);
            Tone(b, rate, t0, 1.8f * beat, Note(roots[c]), 0.22f, attack: 0.02f, decay: 0.9f, wrap: true);
            Tone(b, rate, t0 + 2 * beat, 1.8f * beat, Note(roots[c] + 7), 0.16f, attack: 0.02f, decay: 0.9f, wrap: true);
        }
        // Melody: (beat, midi note, beats held), two phrases that answer each other.
        (float At, int Note, float Hold)[] melody =
        [
            (0, 76, 1), (1, 79, 1), (2, 81, 1.5f), (3.5f, 79, 0.5f), (4, 76, 2), (6, 74, 1), (7, 72, 1),
            (8, 69, 1), (9, 72, 1), (10, 74, 1.5f), (11.5f, 72, 0.5f), (12, 69, 3),
            (16, 72, 1), (17, 74, 1), (18, 76, 1), (19, 79, 1), (20, 81, 2), (22, 79, 1), (23, 76, 1),
            (24, 74, 1), (25, 76, 0.5f), (25.5f, 74, 0.5f), (26, 71, 1), (27, 74, 1), (28, 72, 3.5f),
        ];
        foreach ((float at, int note, float hold) in melody)
            Bell(b, rate, at * beat, MathF.Max(hold * beat, 0.6f) + 0.6f, Note(note), 0.2f, wrap: true);
        return Finish("tune", b, rate, 0.5f, fadeEdges: false);
    }

    // ---- building blocks ----

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * SampleRate)];

    private static float Saw(float phase) => 2 * (phase - MathF.Floor(phase + 0.5f));

    private static float White(ref uint rng)
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Linear attack, flat, then a linear release over the last <paramref name="release"/> seconds.</summary>
    private static float Envelope(float t, float len, float attack, float release)
    {
        if (t < 0 || t > len)
            return 0;
        float a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float r = release > 0 ? MathF.Min(1, (len - t) / release) : 1;
        return a * r;
    }

    /// <summary>A sine with a short attack and an exponential decay (time constant <paramref name="decay"/>), faded out at its end.</summary>
    private static void Tone(float[] b, int rate, float start, float len, float freq, float amp, float attack, float decay, bool wrap = false)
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
    private static void Bell(float[] b, int rate, float start, float len, float freq, float amp, bool wrap = false)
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
    private static void Metal(float[] b, int rate, float start, float len, float freq, float amp)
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
    private static void Pad(float[] b, int rate, float start, float len, float freq, float amp)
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
    private static void Noise(float[] b, int rate, float start, float len, float amp, float decay, float tone, uint seed, bool highPass = false)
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

    private static void LowPass(float[] b, int rate, float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
        float y = 0;
        for (int i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    private static void Add(float[] b, int index, float value, bool wrap)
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
    private static AudioClip Finish(string name, float[] b, int rate, float peak, bool fadeEdges = true)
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
