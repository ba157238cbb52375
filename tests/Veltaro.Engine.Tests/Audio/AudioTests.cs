/*
 * Plays clips through AudioSource and MusicPlayer and checks what comes of it, either from the
 * play state the engine reports or from the calls that reach a device. Most tests run on the
 * silent device of a TestHost, where each stepped frame is 1/60 s, so expected times are frame
 * counts over sixty, times the pitch. RecordingAudio takes the device's place where the calls
 * themselves are checked. Source builds a speaker that stays quiet until told to play, and Beep
 * makes its clips with the synth.
 */
namespace Veltaro.Engine.Tests.Audio;

/// <summary>A sound device that plays nothing but records what it was asked, to check the engine's side.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, float> Volumes = new();
    /// <summary>
    /// Clips and voices draw their numbers from this one counter, so after one load and two plays
    /// the clip is 1 and the voices are 2 and 3.
    /// </summary>
    private int _next = 1;

    public bool IsReady => true;

    public int LoadClip(float[] samples, int sampleRate)
    {
        Calls.Add($"load {samples.Length}@{sampleRate}");
        return _next++;
    }

    public void UnloadClip(int clip) => Calls.Add($"unload {clip}");

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        int v = _next++;
        // Keyed by voice and not by clip, so two plays of the same clip keep separate volumes.
        Volumes[v] = volume;
        Calls.Add($"play {clip}{(loop ? " loop" : "")}");
        return v;
    }

    /// <summary>
    /// Overwrites the voice's entry, so Volumes holds the latest volume only; the change is not
    /// added to Calls.
    /// </summary>
    public void SetVoice(int voice, float volume, float pitch) => Volumes[voice] = volume;

    public void Stop(int voice) => Calls.Add($"stop {voice}");

    public void PlayMusic(int clip, float volume) => Calls.Add($"music {clip}");

    /// <summary>
    /// The invariant culture keeps the decimal point the same on a machine whose own culture writes
    /// a comma.
    /// </summary>
    public void SetMusicVolume(float volume) => Calls.Add("music volume " + volume.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

    public void StopMusic() => Calls.Add("music stop");

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}

public class AudioTests
{
    /// <summary>A short tone made with the synth's building blocks, starting and ending at silence.</summary>
    private static AudioClip Beep(string name, float seconds, float freq)
    {
        float[] b = Synth.Buffer(seconds);
        Synth.Tone(b, Synth.SampleRate, 0, seconds, freq, 0.5f, attack: 0.005f, decay: seconds / 3);
        return Synth.Finish(name, b, Synth.SampleRate, 0.6f);
    }

    [Fact]
    public void Synth_finish_scales_to_the_peak_and_fades_the_edges()
    {
        AudioClip clip = Beep("beep", 0.2f, 660);
        Assert.Equal("beep", clip.name);
        Assert.Equal(0.2f, clip.length, 2);
        // the peak goes to 0.6 before the soft limiter, which lifts it to tanh(0.72) / tanh(1.2)
        Assert.Equal(MathF.Tanh(0.6f * 1.2f) / MathF.Tanh(1.2f), clip.Peak(), 3);
        ReadOnlySpan<float> d = clip.Data;
        Assert.True(MathF.Abs(d[0]) < 1e-3f && MathF.Abs(d[^1]) < 1e-3f);
        // The same arguments must give the same samples again, so nothing in the synth's path may
        // vary from call to call.
        Assert.True(Beep("beep", 0.2f, 660).Data.SequenceEqual(d));
    }

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        // The settings are made inside the build scope, so playOnAwake is already false and the
        // clip in place when the scope closes.
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("Speaker");
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = clip;
            src.loop = loop;
            return src;
        }
    }

    [Fact]
    public void On_the_silent_device_play_time_follows_the_clip_length_and_pitch()
    {
        using var host = new TestHost();
        Assert.IsType<SilentAudio>(host.Platform.Audio);
        var clip = new AudioClip("half", new float[22050], 44100); // 0.5 s
        AudioSource src = Source(clip);
        src.pitch = 2f; // plays in 0.25 s
        src.Play();
        Assert.True(src.isPlaying);
        host.Step(7);
        // Seven frames at pitch 2 move 14/60 s, about 0.233 s, through the 0.5 s clip.
        Assert.Equal(14 / 60f, src.time, 3);
        Assert.True(src.isPlaying);
        // Fifteen frames in all make 30/60 s of clip time, exactly its length, so the source ends
        // and its time goes back to zero.
        host.Step(8);
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.time);
    }

    [Fact]
    public void Looping_source_plays_until_stopped_and_one_shots_overlap()
    {
        using var host = new TestHost();
        var loopClip = new AudioClip("loop", new float[4410], 44100); // 0.1 s
        var shot = new AudioClip("shot", new float[44100], 44100); // 1 s
        AudioSource src = Source(loopClip, loop: true);
        src.Play();
        // Half a second is five rounds of the 0.1 s clip, so the time must wrap to stay within the
        // range checked below.
        host.Step(30);
        Assert.True(src.isPlaying);
        Assert.InRange(src.time, 0, 0.1f);
        src.Stop();
        Assert.False(src.isPlaying);

        src.PlayOneShot(shot);
        host.Step(30);
        src.PlayOneShot(shot);
        // The first shot has now run 65 frames (1.08 s of its 1 s) and the second 35 (0.58 s); 30
        // more frames end the second as well.
        host.Step(35); // the first has ended, the second plays on
        Assert.True(src.isPlaying);
        host.Step(30);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Device_gets_one_voice_per_play_and_hears_volume_changes()
    {
        var device = new RecordingAudio();
        using var host = new TestHost();
        // Swap in the recording device: the engine reads the platform's device each time.
        EngineCore.Init(new RecordingPlatform(new HeadlessPlatform(), device));
        var clip = new AudioClip("ding", new float[4410], 44100);
        AudioSource src = Source();
        src.PlayOneShot(clip);
        src.PlayOneShot(clip, 0.5f);
        // One load for two plays: the clip is handed to the device at its first play and its
        // number is used again.
        Assert.Equal(["load 4410@44100", "play 1", "play 1"], device.Calls);
        Assert.Equal([1f, 0.5f], device.Volumes.Values.ToArray());
        AudioListener.volume = 0.5f;
        // The listener's volume reaches voices already playing when a frame runs, multiplied by
        // each one's own: 1 x 0.5 and 0.5 x 0.5.
        EngineCore.RunFrame();
        Assert.Equal([0.5f, 0.25f], device.Volumes.Values.ToArray());

        src.Stop();
        Assert.Equal(2, device.Calls.Count(c => c.StartsWith("stop", StringComparison.Ordinal)));
        EngineCore.Reset();
    }

    [Fact]
    public void Disabled_source_does_not_play()
    {
        using var host = new TestHost();
        var warnings = new List<string>();
        void OnLog(LogKind k, string m, string? _)
        {
            if (k == LogKind.Warning)
                warnings.Add(m);
        }
        Log.MessageLogged += OnLog;
        try
        {
            AudioSource src = Source(new AudioClip("x", new float[100], 44100));
            src.gameObject.SetActive(false);
            src.Play();
            src.PlayOneShot(src.clip);
            Assert.False(src.isPlaying);
            // Play and PlayOneShot each warn once and return without throwing.
            Assert.Equal(2, warnings.Count(w => w.Contains("disabled", StringComparison.Ordinal)));
        }
        finally
        {
            // Unsubscribed even when an assertion above throws, so the handler does not outlive
            // the test.
            Log.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void Music_on_the_silent_device_keeps_time_round_its_loop()
    {
        using var host = new TestHost();
        var tune = new AudioClip("tune", new float[22050], 22050); // 1 s
        MusicPlayer.Play(tune, 0.3f);
        Assert.True(MusicPlayer.isPlaying);
        Assert.Equal(0.3f, MusicPlayer.volume);
        host.Step(90);
        // Ninety frames are 1.5 s, which is 0.5 s into the second round of the 1 s tune.
        Assert.Equal(0.5f, MusicPlayer.time, 3);
        MusicPlayer.Play(tune); // the same track again does not restart it
        host.Step(1);
        // 30 + 1 frames into the round; a restart would have given 1/60.
        Assert.Equal(31 / 60f, MusicPlayer.time, 3);
        MusicPlayer.Stop();
        Assert.False(MusicPlayer.isPlaying);
    }

    [Fact]
    public void Whole_sound_path_runs_on_the_silent_device()
    {
        using var host = new TestHost();
        AudioSource src = Source(Beep("click", 0.07f, 1250));
        src.playOnAwake = true;
        // Source built the speaker with playOnAwake off, so it is switched off and on again for
        // the new setting to take effect.
        src.gameObject.SetActive(false);
        src.gameObject.SetActive(true); // plays on enable
        Assert.True(src.isPlaying);
        src.PlayOneShot(Beep("coin", 0.4f, 988));
        MusicPlayer.Play(Beep("tune", 2f, 262));
        AudioListener.volume = 0;
        host.Step(60);
        // The speaker is destroyed after its sounds were started, and the music is stopped later;
        // the closing steps pass by not throwing.
        EngineCore.Destroy(src.gameObject);
        host.Step(2);
        MusicPlayer.Stop();
        host.Quit();
    }

    [Fact]
    public void Wav_bytes_carry_the_header_and_the_samples()
    {
        // The header takes 44 bytes and each sample two more, with the sample rate at byte 24.
        // Samples are scaled by 32767 both ways, so -1 becomes -32767, and 0.5 gives 16383.5,
        // which is rounded to 16384.
        byte[] wav = RaylibAudio.Wav16([0f, 1f, -1f, 0.5f], 8000);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(8000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray());
    }
}
