using static Veltaro.Engine.Synth;

namespace Veltaro;

/// <summary>
/// The leaders' four sounds, made in code like the rest of the set: a warm fanfare when a leader takes a post, a
/// falling two-note sigh when one is recalled, a soft paper rustle with a low knock when one is dismissed, and a
/// bright reveal (a shimmer rising into a chord) when a new leader is hired or granted. Each starts and ends at
/// silence and comes out the same on every run.
/// </summary>
public static class LeaderSounds
{
    private const int Rate = Synth.SampleRate;

    /// <summary>Appointed: a rising fourth then a held major third on mellow bells, over a soft low root.</summary>
    public static AudioClip Appoint()
    {
        const float len = 0.62f;
        float[] b = Buffer(len);
        Tone(b, Rate, 0, len, Note(55), 0.16f, attack: 0.01f, decay: 0.25f); // G3
        Bell(b, Rate, 0, 0.3f, Note(67), 0.34f); // G4
        Bell(b, Rate, 0.09f, len - 0.09f, Note(72), 0.38f); // C5
        Bell(b, Rate, 0.09f, len - 0.09f, Note(76), 0.26f); // E5
        return Finish("leader_appoint", b, Rate, 0.72f);
    }

    /// <summary>Recalled: two notes falling a third, the second shorter, with a breath of air under them.</summary>
    public static AudioClip Removal()
    {
        const float len = 0.46f;
        float[] b = Buffer(len);
        Tone(b, Rate, 0, 0.2f, Note(71), 0.36f, attack: 0.006f, decay: 0.09f); // B4
        Tone(b, Rate, 0.13f, len - 0.13f, Note(67), 0.34f, attack: 0.006f, decay: 0.12f); // G4
        Noise(b, Rate, 0, len, 0.05f, 0.15f, 0.25f, seed: 23);
        LowPass(b, Rate, 3200);
        return Finish("leader_removal", b, Rate, 0.6f);
    }

    /// <summary>Dismissed: a short rustle of paper swept down in brightness, closed by a low wooden knock.</summary>
    public static AudioClip Dismissal()
    {
        const float len = 0.5f;
        float[] b = Buffer(len);
        var noise = new SweptNoise(0x5EED11);
        int rustle = (int)(0.3f * Rate);
        for (int i = 0; i < rustle && i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / 0.3f;
            float y = noise.Next(4200 - 3200 * u, Rate);
            float flutter = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 31 * t);
            b[i] += y * flutter * MathF.Sin(MathF.PI * u) * 0.5f;
        }
        Tone(b, Rate, 0.28f, 0.2f, 180, 0.5f, attack: 0.002f, decay: 0.05f);
        Tone(b, Rate, 0.28f, 0.12f, 410, 0.18f, attack: 0.001f, decay: 0.02f);
        return Finish("leader_dismissal", b, Rate, 0.55f);
    }

    /// <summary>Hired or granted: a shimmer that rises into a bright major chord ringing out.</summary>
    public static AudioClip Obtain()
    {
        const float len = 0.9f;
        float[] b = Buffer(len);
        float[] run = [Note(79), Note(83), Note(86), Note(91)]; // G5 B5 D6 G6
        for (int n = 0; n < run.Length; n++)
            Bell(b, Rate, n * 0.045f, 0.25f, run[n], 0.2f);
        float chord = 0.2f;
        Bell(b, Rate, chord, len - chord, Note(72), 0.34f); // C5
        Bell(b, Rate, chord, len - chord, Note(76), 0.28f); // E5
        Bell(b, Rate, chord, len - chord, Note(79), 0.26f); // G5
        Bell(b, Rate, chord, len - chord, Note(84), 0.22f); // C6
        Noise(b, Rate, 0, 0.35f, 0.04f, 0.12f, 0.2f, seed: 41, highPass: true);
        return Finish("leader_obtain", b, Rate, 0.8f);
    }
}
