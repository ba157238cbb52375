namespace Veltaro;

/// <summary>The volume of ambient sounds changed.</summary>
public class AmbientVolumeChangedMessage : VolumeChangedMessage
{
    public AmbientVolumeChangedMessage(float volume) : base(volume)
    {
    }
}
