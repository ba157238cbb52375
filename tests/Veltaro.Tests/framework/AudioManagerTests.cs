/*
 * Tests the audio manager's volumes, its pool of effect sources and its background music with its
 * fades. Each test builds a manager inside a build scope, acts on it through its public calls,
 * moves time on with the host and then reads the state of the audio sources. The constructor
 * subscribes to the three volume messages and gathers them in one list, which the volume tests
 * compare after stepping a frame. Scene, game context and preferences are shared static state, so
 * they are set up before each test and torn down after it.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>A game manager (for the messages) and preferences in a fresh data folder; the sound device is the silent one.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly GameManagerScene _scene;
    /// <summary>
    /// Messages in the order they arrived. Tests compare type, value and order, so an extra or
    /// repeated announcement fails them.
    /// </summary>
    private readonly List<VolumeChangedMessage> _messages = new();

    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so this runs before every
    /// one. The scene is stepped once before the listeners are added, and they are in place before
    /// any test builds its audio manager, so announcements made at set-up would be caught too.
    /// </summary>
    public AudioManagerTests()
    {
        GameContext.Reset();
        _scene = new GameManagerScene();
        _scene.Host.Step();
        foreach (Type t in (Type[])[typeof(BackgroundVolumeChangedMessage), typeof(AmbientVolumeChangedMessage), typeof(EffectVolumeChangedMessage)])
        {
            GameManager.SafeAddListener(t, m =>
            {
                _messages.Add((VolumeChangedMessage)m);
                return true;
            });
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        GameContext.Reset();
        PreferencesFactory.Unload();
    }

    private TestHost Host => _scene.Host;

    /// <summary>
    /// The length of the sample array sets the duration: at 8000 samples a second, 0.5 s becomes
    /// 4000 samples, all silent.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 8000);

    /// <summary>
    /// One instance for all tests, because they check by reference that the music source holds this
    /// very clip.
    /// </summary>
    private static readonly AudioClip Music = Clip("music", 4f);

    /// <summary>
    /// The manager's set-up has run by the time the scope closes: tests read volumes and play
    /// effects without stepping a frame first. The count covers the effect sources only; the music
    /// source comes on top of it.
    /// </summary>
    private static AudioManager Build(int effectSources = 2, bool gradual = true, float interval = 0f)
    {
        using (EngineCore.BeginBuild())
        {
            AudioManager m = AudioManager.Build(Music, effectSources);
            m.gradualVolumeOnSwitchMusic = gradual;
            m.lowestIntervalBetweenEffects = interval;
            return m;
        }
    }

    /// <summary>
    /// Counts the effect sources only, so the playing music never adds to the number.
    /// </summary>
    private static int Playing(AudioManager m) => m.EffectAudioSources.Count(s => s.isPlaying);

    [Fact]
    public void Set_up_gives_the_first_source_the_music_and_the_rest_the_effects()
    {
        AudioManager m = Build(effectSources: 3);
        Host.Step();

        Assert.True(m.IsInitialized);
        AudioSource music = m.BackgroundAudioSource!;
        Assert.Same(m.gameObject.GetComponents<AudioSource>()[0], music);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);
        Assert.Same(Music, m.defaultBackgroundMusic);
        Assert.Equal(3, m.EffectAudioSources.Count);
        Assert.All(m.EffectAudioSources, s => Assert.False(s.loop || s.playOnAwake || s.isPlaying));
        // The data folder is fresh, so nothing is stored and the volumes come out at their default
        // of 1.
        Assert.Equal((1f, 1f, 1f), (m.BackgroundAudioVolume, m.AmbientAudioVolume, m.EffectAudioVolume));
        Host.Step();
        Assert.Empty(_messages); // reading the preferences at set-up announces nothing
    }

    [Fact]
    public void A_manager_with_one_source_logs_an_error_and_plays_no_effects()
    {
        using var log = new LogCapture();
        AudioManager m;
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("Sound");
            m = go.AddComponent<AudioManager>();
            go.AddComponent<AudioSource>();
        }
        Assert.Contains(log.Errors, e => e.Contains("needs two audio sources"));
        m.PlayEffect(Clip("tap", 0.1f));
        Assert.Empty(m.EffectAudioSources);
        // Playing an effect did not add a source either: with an empty pool the call does nothing,
        // where a busy pool would grow.
        Assert.Single(m.gameObject.GetComponents<AudioSource>());
    }

    /// <summary>
    /// Values outside 0 to 1 are brought to the nearer end, so 1.7 gives 1 and -0.5 gives 0. NaN
    /// has no nearer end and gives full volume.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Stored_volumes_are_read_at_set_up_within_range(float stored, float expected)
    {
        // The preferences must be written before the manager is built, since it reads them at
        // set-up.
        PreferencesFactory.SetFloat(AudioManager.BackgroundVolumeKey, stored);
        PreferencesFactory.SetFloat(AudioManager.EffectVolumeKey, stored);
        PreferencesFactory.SetFloat(AudioManager.AmbientVolumeKey, stored);
        AudioManager m = Build();

        Assert.Equal(expected, m.BackgroundAudioVolume);
        Assert.Equal(expected, m.AmbientAudioVolume);
        Assert.Equal(expected, m.EffectAudioVolume);
        Assert.Equal(expected, m.BackgroundAudioSource!.volume);
        Assert.All(m.EffectAudioSources, s => Assert.Equal(expected, s.volume));
    }

    [Fact]
    public void Changing_a_volume_applies_it_and_announces_it_once()
    {
        AudioManager m = Build();
        Host.Step();

        m.EffectAudioVolume = 0.4f;
        m.EffectAudioVolume = 0.4f;
        m.BackgroundAudioVolume = 1f; // unchanged: no message
        m.AmbientAudioVolume = 0.2f;
        // 3 is limited to 1, which is already the volume, so this counts as no change. Of the five
        // assignments only the first effect volume and the ambient one are announced.
        m.BackgroundAudioVolume = 3f;
        Host.Step();

        Assert.Equal(
            [(typeof(EffectVolumeChangedMessage), 0.4f), (typeof(AmbientVolumeChangedMessage), 0.2f)],
            _messages.Select(x => (x.GetType(), x.volume)));
        Assert.All(m.EffectAudioSources, s => Assert.Equal(0.4f, s.volume));
        Assert.Equal(1f, m.BackgroundAudioSource!.volume);

        m.BackgroundAudioVolume = 0.3f;
        Host.Step();
        Assert.Equal(0.3f, m.BackgroundAudioSource.volume);
        Assert.Equal(0.3f, Assert.IsType<BackgroundVolumeChangedMessage>(_messages[^1]).volume);
    }

    [Fact]
    public void The_volumes_are_saved_on_quit()
    {
        AudioManager m = Build();
        Host.Step();
        m.BackgroundAudioVolume = 0.25f;
        m.AmbientAudioVolume = 0.5f;
        m.EffectAudioVolume = 0.75f;
        Host.Quit();

        // Flushing and unloading make the reads below come from what was stored, not from values
        // still in memory. The fallback of -1 is no valid volume, so a missing key fails the test.
        PrefsData.FlushAll();
        PreferencesFactory.Unload();
        Assert.Equal(0.25f, PreferencesFactory.GetFloat(AudioManager.BackgroundVolumeKey, -1));
        Assert.Equal(0.5f, PreferencesFactory.GetFloat(AudioManager.AmbientVolumeKey, -1));
        Assert.Equal(0.75f, PreferencesFactory.GetFloat(AudioManager.EffectVolumeKey, -1));
    }

    [Fact]
    public void The_same_clip_within_the_interval_plays_once_and_other_clips_play()
    {
        AudioManager m = Build(effectSources: 3, interval: 0.2f);
        Host.Step();
        AudioClip tap = Clip("tap", 1f), coin = Clip("coin", 1f);

        m.PlayEffect(tap);
        m.PlayEffect(tap);
        Assert.Equal(1, Playing(m));
        m.PlayEffect(coin);
        Assert.Equal(2, Playing(m));

        // 0.25 s is past the 0.2 s interval but short of the clips' one second, so the first tap
        // and the coin still play and the new tap makes three.
        Host.StepSeconds(0.25f);
        m.PlayEffect(tap);
        Assert.Equal(3, Playing(m));
    }

    [Fact]
    public void Without_an_interval_the_same_clip_plays_every_time()
    {
        // No frame is stepped between the two calls, yet an interval as small as 0.01 s holds
        // nothing back.
        AudioManager m = Build(effectSources: 2, interval: 0.01f);
        Host.Step();
        AudioClip tap = Clip("tap", 1f);
        m.PlayEffect(tap);
        m.PlayEffect(tap);
        Assert.Equal(2, Playing(m));
    }

    [Fact]
    public void Busy_sources_make_the_pool_grow_and_the_new_sources_stay()
    {
        AudioManager m = Build(effectSources: 2);
        Host.Step();
        // Set before the pool grows, so a source added later must take over the current volume and
        // not the default.
        m.EffectAudioVolume = 0.6f;
        for (int i = 0; i < 5; i++)
            m.PlayEffect(Clip("fx" + i, 0.5f));

        Assert.Equal(5, m.EffectAudioSources.Count);
        Assert.Equal(5, Playing(m));
        AudioSource added = m.EffectAudioSources[^1];
        Assert.Equal(0.6f, added.volume);
        Assert.False(added.loop || added.playOnAwake);

        Host.StepSeconds(0.6f);
        Assert.Equal(0, Playing(m));
        Assert.Equal(5, m.EffectAudioSources.Count);
        // Five effect sources and the music source.
        Assert.Equal(6, m.gameObject.GetComponents<AudioSource>().Length);

        m.PlayEffect(Clip("next", 0.5f));
        Assert.Equal(5, m.EffectAudioSources.Count); // an idle source is used again
    }

    [Fact]
    public void A_full_pool_makes_room_by_cutting_the_effect_nearest_its_end()
    {
        AudioManager m = Build(effectSources: 2);
        Host.Step();
        AudioClip shortest = Clip("short", 0.3f);
        // Played first, so it sits in source 0. No time passes before the pool is full, so it has
        // 0.3 s left against 2 s for the others, and its source is the one the late clip takes.
        m.PlayEffect(shortest);
        for (int i = 1; i < AudioManager.MaxEffectSources; i++)
            m.PlayEffect(Clip("long" + i, 2f));
        Assert.Equal(AudioManager.MaxEffectSources, m.EffectAudioSources.Count);

        AudioClip late = Clip("late", 2f);
        m.PlayEffect(late);
        Assert.Equal(AudioManager.MaxEffectSources, m.EffectAudioSources.Count);
        Assert.Equal(AudioManager.MaxEffectSources, Playing(m));
        Assert.Same(late, m.EffectAudioSources[0].clip);
    }

    [Fact]
    public void Stopping_stopped_music_and_restoring_playing_music_change_nothing()
    {
        AudioManager m = Build();
        Host.Step();
        AudioSource music = m.BackgroundAudioSource!;

        // Restoring stopped music starts it from silence, so a volume still at 1 shows that
        // playing music was left alone.
        m.RestoreMusic();
        Assert.False(m.IsMusicFadingIn);
        Assert.Equal(1f, music.volume);

        m.StopMusic(true);
        Assert.False(music.isPlaying);
        m.StopMusic(true);
        m.StopMusic(false);
        Assert.False(m.IsMusicFadingOut);
        Assert.False(music.isPlaying);
    }

    /// <summary>
    /// The fade in after a stop happens with gradual switching off as well; that setting governs
    /// changes of clip.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restoring_after_an_advert_starts_from_silence_and_fades_in(bool gradual)
    {
        AudioManager m = Build(gradual: gradual);
        Host.Step();
        m.BackgroundAudioVolume = 0.8f;
        AudioSource music = m.BackgroundAudioSource!;

        m.StopMusic(true);
        Host.Step();
        m.RestoreMusic();
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.volume);
        Assert.True(m.IsMusicFadingIn);

        Time.timeScale = 0; // the fade runs on real time
        Host.StepSeconds(0.25f);
        if (gradual)
        {
            Assert.InRange(music.volume, 0.05f, 0.75f);
            Assert.True(m.IsMusicFadingIn);
        }
        Host.StepSeconds(3f);
        Assert.False(m.IsMusicFadingIn);
        // The fade ends at the volume the player set, not at full volume.
        Assert.Equal(0.8f, music.volume);
    }

    [Fact]
    public void A_slow_stop_fades_out_then_stops_and_a_restore_during_it_turns_it_back()
    {
        AudioManager m = Build(gradual: true);
        Host.Step();
        AudioSource music = m.BackgroundAudioSource!;

        m.StopMusic(false);
        Host.StepSeconds(0.25f);
        Assert.True(music.isPlaying);
        Assert.InRange(music.volume, 0.1f, 0.95f);

        // Called while the fade out is still running: the music never stopped, so the fade turns
        // round and climbs back to 1.
        m.RestoreMusic();
        Assert.True(m.IsMusicFadingIn);
        Host.StepSeconds(3f);
        Assert.True(music.isPlaying);
        Assert.Equal(1f, music.volume);

        m.StopMusic(false);
        Host.StepSeconds(3f);
        Assert.False(music.isPlaying);
        Assert.False(m.IsMusicFadingOut);
        Assert.Equal(0f, music.volume);
    }

    [Fact]
    public void Switching_music_with_fades_plays_the_new_clip_after_the_old_one_faded_out()
    {
        AudioManager m = Build(gradual: true);
        Host.Step();
        AudioSource music = m.BackgroundAudioSource!;
        AudioClip other = Clip("other", 3f);

        m.PlayMusic(other);
        // The old clip stays on the source until its fade out ends. The first three seconds cover
        // that and the switch, the next three the new clip's fade in.
        Assert.Same(Music, music.clip);
        Assert.True(m.IsMusicFadingOut);
        Host.StepSeconds(3f);
        Assert.Same(other, music.clip);
        Assert.True(music.isPlaying);
        Host.StepSeconds(3f);
        Assert.Equal(1f, music.volume);

        m.PlayMusicDefault(stopIfEmptyDefault: true);
        // Six seconds leave room for both fades, out and in, in one go.
        Host.StepSeconds(6f);
        Assert.Same(Music, music.clip);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Switching_music_without_fades_is_immediate()
    {
        AudioManager m = Build(gradual: false);
        Host.Step();
        m.BackgroundAudioVolume = 0.5f;
        AudioClip other = Clip("other", 3f);
        m.PlayMusic(other);
        // Checked without stepping a frame: clip, playback and volume are all in place when the
        // call returns.
        Assert.Same(other, m.BackgroundAudioSource!.clip);
        Assert.True(m.BackgroundAudioSource.isPlaying);
        Assert.Equal(0.5f, m.BackgroundAudioSource.volume);
        // A null clip means no music, and without fades it stops at once.
        m.PlayMusic(null);
        Assert.False(m.BackgroundAudioSource.isPlaying);
    }
}
