/*
 * Checks the synthesised clips by their sample values, without playing them. Make turns a name
 * into a newly made clip, and the tests then measure its length, loudness, ends and, for the
 * looping tune, the join.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.ui.art;

/// <summary>The game's sounds, made in code.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// Shortest and longest length in seconds, both inclusive. The name selects the clip in Make
    /// and must also equal the clip's own name.
    /// </summary>
    public static TheoryData<string, float, float> Effects => new()
    {
        { "click", 0.04f, 0.12f },
        { "buzz", 0.2f, 0.5f },
        { "level_up", 0.5f, 1.2f },
        { "star", 0.4f, 1f },
        { "coin", 0.25f, 0.6f },
        { "whoosh", 0.25f, 0.6f },
        { "tune", 15f, 40f },
    };

    /// <summary>
    /// An unknown name yields the tune, so a row without its own arm here fails on the name check.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => SoundSynth.Click(),
        "buzz" => SoundSynth.Buzz(),
        "level_up" => SoundSynth.LevelUp(),
        "star" => SoundSynth.Star(),
        "coin" => SoundSynth.CoinJingle(),
        "whoosh" => SoundSynth.Whoosh(),
        _ => SoundSynth.Tune(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Synth_clips_have_their_length_and_are_audible_without_clipping(string name, float minLength, float maxLength)
    {
        AudioClip clip = Make(name);
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, minLength, maxLength);
        Assert.Equal(clip.samples / (float)clip.frequency, clip.length, 5);
        Assert.InRange(clip.Peak(), 0.3f, 1f);
        // One loud spike would satisfy the peak check alone; the mean level shows that the clip as
        // a whole can be heard.
        Assert.True(clip.Rms() > 0.02f, $"rms {clip.Rms()}");
        Assert.DoesNotContain(clip.Data.ToArray(), float.IsNaN);
    }

    /// <summary>
    /// A clip that starts or stops away from zero makes the output jump, which is heard as a click.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("buzz")]
    [InlineData("level_up")]
    [InlineData("coin")]
    [InlineData("whoosh")]
    public void Effects_start_and_end_in_silence(string name)
    {
        ReadOnlySpan<float> d = Make(name).Data;
        Assert.True(MathF.Abs(d[0]) < 1e-3f && MathF.Abs(d[^1]) < 1e-3f);
    }

    [Fact]
    public void Tune_loops_without_a_seam_and_is_the_same_every_time()
    {
        AudioClip a = SoundSynth.Tune(), b = SoundSynth.Tune();
        // Compared sample by sample, so unseeded randomness in the tune would fail here.
        Assert.True(a.Data.SequenceEqual(b.Data));
        ReadOnlySpan<float> d = a.Data;
        // Across the loop point the wave moves no more than it does inside the clip.
        float seam = MathF.Abs(d[0] - d[^1]);
        float largestStep = 0;
        for (int i = 1; i < d.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(d[i] - d[i - 1]));
        // If neighbouring samples differ by at most 0.1, a join of 0.08 passes and one of 0.3
        // fails.
        Assert.True(seam <= largestStep, $"seam {seam}, largest step {largestStep}");
    }
}
