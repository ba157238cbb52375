namespace Veltaro.Engine;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, optionally looped) and any number of
/// overlapping one-shots. Play time runs on the unscaled clock at the source's pitch and follows the clip
/// lengths whether or not a sound device is present, so game logic may wait on <see cref="isPlaying"/>.
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    // a copy starts silent with its own voice tables: none of these is authored
    private int[] _shotVoice = new int[MaxOneShots];
    private float[] _shotLeft = new float[MaxOneShots]; // clip seconds still to play
    private float[] _shotScale = new float[MaxOneShots];
    private int _shots;
    private AudioClip? _playingClip;
    private bool _playing;
    private float _time;
    private int _voice;
    private float _sentVolume = -1, _sentPitch = -1;
    internal bool _registered;

    public AudioClip? clip;

    /// <summary>0..1, multiplied with the listener's volume.</summary>
    public float volume = 1f;

    /// <summary>Playback speed (and pitch); 1 is normal. Kept within 0.05..4.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool mute;

    /// <summary>Plays <see cref="clip"/> when the source becomes enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>True while the main clip or a one-shot plays.</summary>
    public bool isPlaying => _playing || _shots > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float time => _time;

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip playing (one-shots go on).</summary>
    public void Play()
    {
        StopMain();
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{SafePath}' has no clip to play");
            return;
        }
        if (!CanPlay())
            return;
        IAudioDevice device = AudioSystem.Device;
        _playingClip = clip;
        // a loop (the music) on a machine without sound is never made: it just keeps its clock
        _playing = (loop && !device.IsReady && !clip.IsMade) || clip.length > 0;
        _time = 0;
        if (!_playing)
            return;
        float v = EffectiveVolume(1), p = EffectivePitch;
        _voice = device.Play(clip.HandleOn(device), v, p, loop);
        _sentVolume = v;
        _sentPitch = p;
        AudioSystem.Ensure().Track(this);
    }

    /// <summary>Plays a clip over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.length <= 0 || !CanPlay())
            return;
        IAudioDevice device = AudioSystem.Device;
        int slot = _shots;
        if (_shots == MaxOneShots)
        {
            // Too many at once: the one nearest its end makes room.
            slot = 0;
            for (int i = 1; i < _shots; i++)
            {
                if (_shotLeft[i] < _shotLeft[slot])
                    slot = i;
            }
            device.Stop(_shotVoice[slot]);
        }
        else
        {
            _shots++;
        }
        float scale = Math.Clamp(volumeScale, 0, 1);
        _shotVoice[slot] = device.Play(oneShot.HandleOn(device), EffectiveVolume(scale), EffectivePitch, false);
        _shotLeft[slot] = oneShot.length;
        _shotScale[slot] = scale;
        AudioSystem.Ensure().Track(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        IAudioDevice device = AudioSystem.Device;
        for (int i = 0; i < _shots; i++)
            device.Stop(_shotVoice[i]);
        _shots = 0;
    }

    private void StopMain()
    {
        if (_voice != 0)
            AudioSystem.Device.Stop(_voice);
        _voice = 0;
        _playing = false;
        _playingClip = null;
        _time = 0;
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled)
            return true;
        Log.Warning($"AudioSource on '{SafePath}' is disabled and cannot play");
        return false;
    }

    private string SafePath => IsAlive ? gameObject.Path : "<destroyed>";

    private float EffectivePitch => Math.Clamp(pitch, 0.05f, 4f);

    private float EffectiveVolume(float scale) => mute ? 0 : Math.Clamp(volume, 0, 1) * scale * AudioSystem.Ensure().MasterVolume;

    /// <summary>Advances the play clocks; false once nothing plays any more.</summary>
    internal bool Advance(float dt, IAudioDevice device)
    {
        float p = EffectivePitch;
        float step = dt * p;
        if (_playing && _playingClip != null)
        {
            _time += step;
            float len = loop && !device.IsReady && !_playingClip.IsMade ? float.PositiveInfinity : _playingClip.length;
            if (_time >= len)
            {
                if (loop)
                {
                    _time %= len;
                }
                else
                {
                    _playing = false;
                    _voice = 0;
                    _time = 0;
                    _playingClip = null;
                }
            }
        }
        for (int i = 0; i < _shots;)
        {
            _shotLeft[i] -= step;
            if (_shotLeft[i] <= 0)
            {
                _shots--;
                _shotVoice[i] = _shotVoice[_shots];
                _shotLeft[i] = _shotLeft[_shots];
                _shotScale[i] = _shotScale[_shots];
                continue;
            }
            i++;
        }
        float v = EffectiveVolume(1);
        if (v != _sentVolume || p != _sentPitch)
        {
            _sentVolume = v;
            _sentPitch = p;
            if (_voice != 0)
                device.SetVoice(_voice, v, p);
            for (int i = 0; i < _shots; i++)
                device.SetVoice(_shotVoice[i], v * _shotScale[i], p);
        }
        return isPlaying;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
