using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// The sound device of headless runs and machines without a sound card: plays nothing. Sources keep their own
/// clocks, so play time and "is playing" still follow the clips' lengths.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    public bool IsReady => false;

    public int LoadClip(float[] samples, int sampleRate) => 0;

    public void UnloadClip(int clip)
    {
    }

    public int Play(int clip, float volume, float pitch, bool loop) => 0;

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }

    public void PlayMusic(int clip, float volume)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
