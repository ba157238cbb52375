using static Veltaro.Engine.Synth;

namespace Veltaro;

/// <summary>
/// The game's sounds, made in code: short effects (click, refusal buzz, chimes, coin jingle, whoosh) and a
/// calm looping tune. Every clip starts and ends at silence; the tune's notes wrap around its end so the
/// loop has no seam. The same clip comes out on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = Synth.SampleRate;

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

    /// <summary>A sale: a quick cascade of three coins, rising, the last one ringing longest.</summary>
    public static AudioClip Sale()
    {
        const float len = 0.6f;
        float[] b = Buffer(len);
        Metal(b, SampleRate, 0, 0.1f, Note(79), 0.35f); // G5
        Metal(b, SampleRate, 0.08f, 0.12f, Note(83), 0.4f); // B5
        Metal(b, SampleRate, 0.16f, len - 0.16f, Note(86), 0.5f); // D6
        return Finish("sale", b, SampleRate, 0.7f);
    }

    /// <summary>A soft rush of air for a dialog: noise swept up and down through a low-pass filter.</summary>
    public static AudioClip Whoosh()
    {
        const float len = 0.38f;
        float[] b = Buffer(len);
        var noise = new SweptNoise(0xC0FFEE);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            float y = noise.Next(300 + 2600 * MathF.Sin(MathF.PI * u), SampleRate);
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
}
