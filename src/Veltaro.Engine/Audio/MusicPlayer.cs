namespace Veltaro.Engine;

/// <summary>The one music track of the game: streamed and looped at its own volume.</summary>
public static class MusicPlayer
{
    /// <summary>Starts <paramref name="clip"/> looping from its start; playing the same clip again keeps it going.</summary>
    public static void Play(AudioClip clip, float? volume = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioSystem sys = AudioSystem.Ensure();
        if (volume is float v)
            sys.MusicVolume = v;
        if (ReferenceEquals(sys.Music, clip))
            return;
        sys.StartMusic(clip);
    }

    public static void Stop() => AudioSystem.Ensure().StopMusic();

    public static AudioClip? clip => EngineCore.GetSystem<AudioSystem>()?.Music;

    public static bool isPlaying => clip != null;

    /// <summary>Seconds into the loop.</summary>
    public static float time => EngineCore.GetSystem<AudioSystem>()?.MusicTime ?? 0;

    /// <summary>0..1, under the listener's volume.</summary>
    public static float volume
    {
        get => AudioSystem.Ensure().MusicVolume;
        set => AudioSystem.Ensure().MusicVolume = value;
    }
}
