namespace Veltaro;

/// <summary>
/// The game's sound desk: one looping music source and a pool of effect sources on its object, the three volume
/// settings (music, ambient, effects) kept in the preferences, one-shot effects with a repeat guard, and fading
/// the music out and back in (around adverts). Works the same on the silent device: sources keep their play
/// clocks whether or not anything is heard.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string BackgroundVolumeKey = "BackgroundAudioVolume";
    public const string AmbientVolumeKey = "AmbientAudioVolume";
    public const string EffectVolumeKey = "EffectAudioVolume";

    /// <summary>Smoothing time, in seconds, of the music fade-in.</summary>
    public const float volumeIncreaseSpeed = 0.5f;

    /// <summary>Smoothing time, in seconds, of the music fade-out.</summary>
    public const float volumeDecreaseSpeed = 0.5f;

    /// <summary>The effect pool grows up to this many sources; beyond it the effect nearest its end makes room.</summary>
    public const int MaxEffectSources = 16;

    /// <summary>A fade ends when the volume is this close to its goal.</summary>
    private const float FadeEpsilon = 0.01f;

    /// <summary>Seconds within which the same clip is not started again (guards against stacked taps); 0.01 or less turns the guard off.</summary>
    public float lowestIntervalBetweenEffects;

    /// <summary>Fade the music in and out instead of switching it at once.</summary>
    public bool gradualVolumeOnSwitchMusic;

    /// <summary>The manager's object survives scene loads.</summary>
    public bool isPersistent;

    public AudioSource? BackgroundAudioSource { get; private set; }

    /// <summary>The effect sources in order: the object's own after the first, then the ones added when all were busy.</summary>
    public List<AudioSource> EffectAudioSources { get; } = new();

    public bool IsInitialized { get; private set; }

    private float _ambientAudioVolume = 1f;
    private float _backgroundAudioVolume = 1f;
    private float _effectAudioVolume = 1f;

    /// <summary>The music clip the background source had at set-up.</summary>
    public AudioClip? defaultBackgroundMusic;

    /// <summary>The clip the music switches to when the running fade-out ends (null: none pending).</summary>
    public AudioClip? targetBackgroundMusic;

    private float increaseFadeVelocity;
    private bool isVolumeIncreasing;
    private float decreaseFadeVelocity;
    private bool isVolumeDecreasing;

    private double _lastEffectPlayeTime = double.NegativeInfinity;
    private AudioClip? _lastEffectClip;

    /// <summary>The music is fading in.</summary>
    public bool IsMusicFadingIn => isVolumeIncreasing;

    /// <summary>The music is fading out.</summary>
    public bool IsMusicFadingOut => isVolumeDecreasing;

    /// <summary>The background source is playing (fading or not).</summary>
    public bool IsMusicPlaying => BackgroundAudioSource is { IsAlive: true, isPlaying: true };

    protected override void GameSetup()
    {
        base.GameSetup();
        if (isPersistent)
            EngineCore.DontDestroyOnLoad(gameObject);

        AudioSource[] sources = gameObject.GetComponents<AudioSource>();
        if (sources.Length < 2)
            GameDebug.LogErrorFormat("AudioManager on '{0}' needs two audio sources (music and effects) but has {1}.", gameObject.Path, sources.Length);

        _ambientAudioVolume = _backgroundAudioVolume = _effectAudioVolume = 1f;
        if (sources.Length > 0)
        {
            AudioSource music = sources[0];
            BackgroundAudioSource = music;
            music.volume = _backgroundAudioVolume;
            music.loop = true;
            defaultBackgroundMusic = music.clip;
        }
        EffectAudioSources.Clear();
        for (int i = 1; i < sources.Length; i++)
        {
            AudioSource s = sources[i];
            s.volume = _effectAudioVolume;
            s.loop = false;
            s.playOnAwake = false;
            EffectAudioSources.Add(s);
        }

        BackgroundAudioVolume = PreferencesFactory.GetFloat(BackgroundVolumeKey, _backgroundAudioVolume);
        AmbientAudioVolume = PreferencesFactory.GetFloat(AmbientVolumeKey, _ambientAudioVolume);
        EffectAudioVolume = PreferencesFactory.GetFloat(EffectVolumeKey, _effectAudioVolume);
        IsInitialized = true;
    }

    public override void SaveState()
    {
        PreferencesFactory.SetFloat(BackgroundVolumeKey, _backgroundAudioVolume);
        PreferencesFactory.SetFloat(AmbientVolumeKey, _ambientAudioVolume);
        PreferencesFactory.SetFloat(EffectVolumeKey, _effectAudioVolume);
        PreferencesFactory.Save();
        base.SaveState();
    }

    // ---- volumes ----

    /// <summary>Music volume, 0 to 1.</summary>
    public float BackgroundAudioVolume
    {
        get => _backgroundAudioVolume;
        set
        {
            bool announce = ChangeVolume(ref _backgroundAudioVolume, value, BackgroundVolumeKey);
            float v = _backgroundAudioVolume;
            // While a fade runs it owns the source's volume; a fade-in heads for the new value.
            if (BackgroundAudioSource != null && !isVolumeIncreasing && !isVolumeDecreasing)
                BackgroundAudioSource.volume = v;
            if (announce)
                GameManager.SafeQueueMessage(new BackgroundVolumeChangedMessage(v));
        }
    }

    /// <summary>Volume of ambient sounds, 0 to 1; their owners listen for <see cref="AmbientVolumeChangedMessage"/>.</summary>
    public float AmbientAudioVolume
    {
        get => _ambientAudioVolume;
        set
        {
            if (ChangeVolume(ref _ambientAudioVolume, value, AmbientVolumeKey))
                GameManager.SafeQueueMessage(new AmbientVolumeChangedMessage(_ambientAudioVolume));
        }
    }

    /// <summary>Volume of sound effects, 0 to 1, applied to every effect source.</summary>
    public float EffectAudioVolume
    {
        get => _effectAudioVolume;
        set
        {
            bool announce = ChangeVolume(ref _effectAudioVolume, value, EffectVolumeKey);
            float v = _effectAudioVolume;
            foreach (AudioSource s in EffectAudioSources)
            {
                if (s.IsAlive)
                    s.volume = v;
            }
            if (announce)
                GameManager.SafeQueueMessage(new EffectVolumeChangedMessage(v));
        }
    }

    /// <summary>
    /// Stores the checked <paramref name="value"/> in <paramref name="volume"/>; true when the volume changed after
    /// start-up, so the caller announces it.
    /// </summary>
    private bool ChangeVolume(ref float volume, float value, string what)
    {
        float v = CheckVolume(value, volume, what);
        bool changed = v != volume;
        volume = v;
        return IsInitialized && changed;
    }

    /// <summary>A volume within 0 to 1: values outside are clamped, a value that is not a number keeps the current one.</summary>
    private static float CheckVolume(float value, float current, string what)
    {
        if (float.IsNaN(value))
        {
            GameDebug.LogErrorFormat("AudioManager: {0} is not a number; it stays at {1}.", what, current);
            return current;
        }
        if (value is < 0f or > 1f)
        {
            float clamped = Math.Clamp(value, 0f, 1f);
            GameDebug.LogWarningFormat("AudioManager: {0} {1} is outside 0 to 1; {2} is used.", what, value, clamped);
            return clamped;
        }
        return value;
    }

    // ---- effects ----

    /// <summary>
    /// Plays a one-shot effect at a pitch drawn between <paramref name="pitchLow"/> and <paramref name="pitchHigh"/>
    /// on the first idle effect source, adding a source when all are busy. The same clip is not started twice within
    /// <see cref="lowestIntervalBetweenEffects"/> of real time.
    /// </summary>
    public void PlayEffect(AudioClip? clip, float pitchLow = 1f, float pitchHigh = 1f)
    {
        if (clip == null)
        {
            GameDebug.LogWarning("AudioManager: PlayEffect without a clip.");
            return;
        }
        EffectAudioSources.RemoveAll(static s => !s.IsAlive);
        if (EffectAudioSources.Count == 0 || !gameObject.activeInHierarchy)
            return;

        double now = Time.realtimeSinceStartup;
        if (lowestIntervalBetweenEffects > 0.01f && ReferenceEquals(clip, _lastEffectClip) && now - _lastEffectPlayeTime < lowestIntervalBetweenEffects)
            return;
        _lastEffectPlayeTime = now;
        _lastEffectClip = clip;

        float pitch = pitchLow + (pitchHigh - pitchLow) * GameContext.Current.Random.NextSingle();
        if (!float.IsFinite(pitch))
            pitch = 1f;

        AudioSource? source = null;
        foreach (AudioSource s in EffectAudioSources)
        {
            if (!s.isPlaying && s.isActiveAndEnabled)
            {
                source = s;
                break;
            }
        }
        source ??= EffectAudioSources.Count < MaxEffectSources ? AddEffectSource() : NearestToItsEnd();
        source.pitch = pitch;
        source.clip = clip;
        source.Play();
    }

    private AudioSource AddEffectSource()
    {
        var s = new AudioSource { loop = false, playOnAwake = false, volume = _effectAudioVolume };
        gameObject.AddComponent(s);
        EffectAudioSources.Add(s);
        return s;
    }

    /// <summary>The effect source with the least left to play (all are busy and the pool is full).</summary>
    private AudioSource NearestToItsEnd()
    {
        AudioSource best = EffectAudioSources[0];
        float bestLeft = float.MaxValue;
        foreach (AudioSource s in EffectAudioSources)
        {
            float left = s.clip == null ? 0 : (s.clip.length - s.time) / Math.Clamp(s.pitch, 0.05f, 4f);
            if (left < bestLeft)
            {
                bestLeft = left;
                best = s;
            }
        }
        return best;
    }

    // ---- music ----

    /// <summary>Stops the music: at once when <paramref name="immediately"/>, else with a fade-out. Nothing when it is not playing.</summary>
    public void StopMusic(bool immediately)
    {
        AudioSource? music = BackgroundAudioSource;
        if (music == null || !music.IsAlive || !music.isPlaying)
            return;
        targetBackgroundMusic = null;
        isVolumeIncreasing = false;
        increaseFadeVelocity = 0;
        if (immediately)
        {
            music.Stop();
            isVolumeDecreasing = false;
            decreaseFadeVelocity = 0;
            return;
        }
        if (!isVolumeDecreasing)
        {
            isVolumeDecreasing = true;
            decreaseFadeVelocity = 0;
        }
    }

    /// <summary>
    /// Starts the music again from silence and fades it in to the music volume. Nothing when it plays, except that
    /// a fade-out still running turns back into a fade-in.
    /// </summary>
    public void RestoreMusic()
    {
        AudioSource? music = BackgroundAudioSource;
        if (music == null || !music.IsAlive)
            return;
        if (music.isPlaying)
        {
            if (isVolumeDecreasing)
            {
                targetBackgroundMusic = null;
                BeginFadeIn();
            }
            return;
        }
        music.volume = 0;
        music.Play();
        BeginFadeIn();
    }

    /// <summary>Switches the music to <paramref name="clip"/> (fading out the old one first when fades are on); null stops it.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        AudioSource? music = BackgroundAudioSource;
        if (music == null || !music.IsAlive)
            return;
        if (clip == null)
        {
            StopMusic(!gradualVolumeOnSwitchMusic);
            return;
        }
        if (ReferenceEquals(music.clip, clip) && music.isPlaying)
        {
            targetBackgroundMusic = null;
            if (isVolumeDecreasing)
                BeginFadeIn();
            return;
        }
        if (gradualVolumeOnSwitchMusic && music.isPlaying)
        {
            targetBackgroundMusic = clip;
            isVolumeIncreasing = false;
            if (!isVolumeDecreasing)
            {
                isVolumeDecreasing = true;
                decreaseFadeVelocity = 0;
            }
            return;
        }
        StartClip(clip);
    }

    /// <summary>Switches back to the music the scene gave; without one, stops the music when <paramref name="stopIfEmptyDefault"/>.</summary>
    public void PlayMusicDefault(bool stopIfEmptyDefault)
    {
        if (defaultBackgroundMusic != null)
            PlayMusic(defaultBackgroundMusic);
        else if (stopIfEmptyDefault)
            StopMusic(!gradualVolumeOnSwitchMusic);
    }

    private void StartClip(AudioClip clip)
    {
        AudioSource music = BackgroundAudioSource!;
        targetBackgroundMusic = null;
        isVolumeDecreasing = false;
        decreaseFadeVelocity = 0;
        music.clip = clip;
        if (gradualVolumeOnSwitchMusic)
        {
            music.volume = 0;
            music.Play();
            BeginFadeIn();
        }
        else
        {
            isVolumeIncreasing = false;
            music.volume = _backgroundAudioVolume;
            music.Play();
        }
    }

    private void BeginFadeIn()
    {
        isVolumeDecreasing = false;
        decreaseFadeVelocity = 0;
        isVolumeIncreasing = true;
        increaseFadeVelocity = 0;
    }

    protected override void Update()
    {
        AudioSource? music = BackgroundAudioSource;
        if (music == null || !music.IsAlive)
        {
            isVolumeIncreasing = isVolumeDecreasing = false;
            return;
        }
        // Real time: fades also run while the game is paused for an advert.
        float dt = Time.unscaledDeltaTime;
        if (isVolumeIncreasing)
        {
            float target = _backgroundAudioVolume;
            music.volume = gradualVolumeOnSwitchMusic ? Damping.SmoothDamp(music.volume, target, ref increaseFadeVelocity, volumeIncreaseSpeed, dt) : target;
            if (MathF.Abs(music.volume - target) < FadeEpsilon)
            {
                music.volume = target;
                isVolumeIncreasing = false;
                increaseFadeVelocity = 0;
            }
        }
        else if (isVolumeDecreasing)
        {
            music.volume = gradualVolumeOnSwitchMusic ? Damping.SmoothDamp(music.volume, 0, ref decreaseFadeVelocity, volumeDecreaseSpeed, dt) : 0;
            if (music.volume <= FadeEpsilon)
            {
                music.Stop();
                music.volume = 0;
                isVolumeDecreasing = false;
                decreaseFadeVelocity = 0;
                AudioClip? next = targetBackgroundMusic;
                if (next != null)
                    StartClip(next);
            }
        }
    }


    /// <summary>
    /// Builds the manager's object: a music source (looping <paramref name="music"/>, started when the object wakes)
    /// followed by <paramref name="effectSources"/> effect sources, with the manager first so that it sets them up
    /// before they start.
    /// </summary>
    public static AudioManager Build(AudioClip? music, int effectSources = 2, GameObject? parent = null)
    {
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("AudioManager");
            if (parent != null)
                go.SetParent(parent);
            var manager = go.AddComponent<AudioManager>();
            var source = go.AddComponent<AudioSource>();
            source.clip = music;
            source.loop = true;
            source.playOnAwake = music != null;
            for (int i = 0; i < Math.Max(1, effectSources); i++)
                go.AddComponent<AudioSource>().playOnAwake = false;
            return manager;
        }
    }
}
