namespace Veltaro.Engine;

/// <summary>
/// The engine's sound upkeep: advances the clocks of playing sources and of the music track on unscaled
/// time, passes volume changes to the device and lets it feed its streams, once per frame after LateUpdate.
/// Registered with the engine on first use.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private static readonly SilentAudio NoDevice = new();

    private readonly List<AudioSource> _sources = new();
    private float _masterVolume = 1f;
    private float _musicVolume = 0.35f;
    private float _sentMusicVolume = -1;
    private AudioClip? _music;
    private float _musicTime;

    public int Order => 200;

    /// <summary>The current platform's sound device (a silent one when there is no engine).</summary>
    public static IAudioDevice Device => EngineCore.Platform?.Audio ?? NoDevice;

    public static AudioSystem Ensure()
    {
        AudioSystem? sys = EngineCore.GetSystem<AudioSystem>();
        if (sys == null)
        {
            sys = new AudioSystem();
            EngineCore.AddSystem(sys);
        }
        return sys;
    }

    /// <summary>0..1 over every sound, music included.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0, 1);
    }

    internal float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0, 1);
    }

    internal AudioClip? Music => _music;

    internal float MusicTime => _musicTime;

    internal int PlayingSources => _sources.Count;

    internal void Track(AudioSource source)
    {
        if (source._registered)
            return;
        source._registered = true;
        _sources.Add(source);
    }

    internal void StartMusic(AudioClip clip)
    {
        IAudioDevice device = Device;
        _music = clip;
        _musicTime = 0;
        _sentMusicVolume = _musicVolume * _masterVolume;
        device.PlayMusic(clip.HandleOn(device), _sentMusicVolume);
    }

    internal void StopMusic()
    {
        if (_music == null)
            return;
        _music = null;
        _musicTime = 0;
        Device.StopMusic();
    }

    public void PreUpdate()
    {
    }

    public void PostUpdate()
    {
        IAudioDevice device = Device;
        float dt = Time.unscaledDeltaTime;
        int kept = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource s = _sources[i];
            bool keep;
            try
            {
                keep = s.IsAlive && s.Advance(dt, device);
            }
            catch (Exception e)
            {
                Log.Exception(e, "AudioSource upkeep");
                keep = false;
            }
            if (keep)
                _sources[kept++] = s;
            else
                s._registered = false;
        }
        _sources.RemoveRange(kept, _sources.Count - kept);

        if (_music != null)
        {
            // without a device a tune not made yet stays unmade: its clock just runs
            if (device.IsReady || _music.IsMade)
            {
                float len = _music.length;
                _musicTime = len > 0 ? (_musicTime + dt) % len : 0;
            }
            else
            {
                _musicTime += dt;
            }
            float v = _musicVolume * _masterVolume;
            if (v != _sentMusicVolume)
            {
                _sentMusicVolume = v;
                device.SetMusicVolume(v);
            }
        }
        device.Update();
    }
}
