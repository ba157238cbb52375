namespace Veltaro;

/// <summary>The volume of sound effects changed.</summary>
public class EffectVolumeChangedMessage : VolumeChangedMessage
{
    public EffectVolumeChangedMessage(float volume) : base(volume)
    {
    }
}
