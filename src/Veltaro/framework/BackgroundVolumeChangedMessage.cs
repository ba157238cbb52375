/*
 * Carries the already clamped music volume that AudioManager queues when it changes after set-up.
 */
namespace Veltaro;

/// <summary>The music volume changed.</summary>
public class BackgroundVolumeChangedMessage : VolumeChangedMessage
{
    public BackgroundVolumeChangedMessage(float volume) : base(volume)
    {
    }
}
