/*
 * Adds no data to the base message, so its type is the signal.
 */
namespace Veltaro;

public sealed class NewlyLeaderMessage : BaseMessage
{
    public override string ToString() => nameof(NewlyLeaderMessage);
}
