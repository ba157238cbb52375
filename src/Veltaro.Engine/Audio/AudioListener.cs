namespace Veltaro.Engine;

/// <summary>The ears of the game: one volume over every sound.</summary>
public static class AudioListener
{
    /// <summary>0..1; 0 silences everything (sources keep their clocks).</summary>
    public static float volume
    {
        get => AudioSystem.Ensure().MasterVolume;
        set => AudioSystem.Ensure().MasterVolume = value;
    }
}
