namespace Veltaro;

/// <summary>A status line the loading screens write to.</summary>
public interface IMessageDisplay
{
    string message { get; set; }

    /// <summary>A start-up failure the player must see; null when there is none.</summary>
    string? error { get; set; }
}
