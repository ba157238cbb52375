namespace Veltaro;

/// <summary>Base of the volume-changed messages: the new volume, 0 to 1.</summary>
public abstract class VolumeChangedMessage : BaseMessage
{
    public readonly float volume;

    protected VolumeChangedMessage(float volume) => this.volume = volume;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{GetType().Name} {volume:0.###}");
}
