namespace Veltaro;

/// <summary>
/// Base of every message on the bus. A message reaches the listeners of its exact run-time class only;
/// listeners must not keep it after they return.
/// </summary>
public class BaseMessage
{
    public enum SendModeType
    {
        /// <summary>Every listener of the class is called.</summary>
        SendToAll = 0,

        /// <summary>Delivery stops at the first listener that reports the message handled.</summary>
        SendToFirst = 1,
    }

    /// <summary>Keeps the message out of the development message log (set for the per-frame message).</summary>
    public bool DontShowInEditorLog;

    /// <summary>How a delivery walks the listeners; every message class of the game keeps the default.</summary>
    public virtual SendModeType SendMode() => SendModeType.SendToAll;

    public override string ToString() => GetType().Name;
}

/// <summary>Queued by the game manager once per frame; nothing in the game listens for it.</summary>
public class UpdateMessage : BaseMessage
{
}

/// <summary>The current text language changed.</summary>
public class LocalisationChangedMessage : BaseMessage
{
    public readonly string? oldLanguage;
    public readonly string? newLanguage;

    public LocalisationChangedMessage(string? oldLanguage, string? newLanguage)
    {
        this.oldLanguage = oldLanguage;
        this.newLanguage = newLanguage;
    }

    public override string ToString() => $"Localisation changed from {oldLanguage ?? "<none>"} to {newLanguage ?? "<none>"}";
}

/// <summary>Base of the volume-changed messages: the new volume, 0 to 1.</summary>
public abstract class VolumeChangedMessage : BaseMessage
{
    public readonly float volume;

    protected VolumeChangedMessage(float volume) => this.volume = volume;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{GetType().Name} {volume:0.###}");
}

/// <summary>The music volume changed.</summary>
public class BackgroundVolumeChangedMessage : VolumeChangedMessage
{
    public BackgroundVolumeChangedMessage(float volume) : base(volume)
    {
    }
}

/// <summary>The volume of ambient sounds changed.</summary>
public class AmbientVolumeChangedMessage : VolumeChangedMessage
{
    public AmbientVolumeChangedMessage(float volume) : base(volume)
    {
    }
}

/// <summary>The volume of sound effects changed.</summary>
public class EffectVolumeChangedMessage : VolumeChangedMessage
{
    public EffectVolumeChangedMessage(float volume) : base(volume)
    {
    }
}
