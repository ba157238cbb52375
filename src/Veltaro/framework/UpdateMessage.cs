namespace Veltaro;

/// <summary>Queued by the game manager once per frame; nothing in the game listens for it.</summary>
public class UpdateMessage : BaseMessage
{
}
