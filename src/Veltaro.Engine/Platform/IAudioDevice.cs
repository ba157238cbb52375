using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// The sound device; the silent backend reports not ready and plays nothing. Handles are positive; 0 means
/// "nothing" (a clip that could not be loaded, a voice that did not start) and is accepted everywhere.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Uploads mono samples (-1..1) at a sample rate; the device may keep the array (do not change it).</summary>
    int LoadClip(float[] samples, int sampleRate);

    void UnloadClip(int clip);

    /// <summary>Starts a voice of the clip; voices of one clip overlap. Looping voices run until stopped.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>The one music track: streamed and looped, replacing any track playing.</summary>
    void PlayMusic(int clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Once per frame: feeds the music stream and restarts looping voices.</summary>
    void Update();
}
