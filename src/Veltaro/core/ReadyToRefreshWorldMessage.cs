/*
 * Signals by its type alone, adding no data to the base message.
 */
namespace Veltaro;

public sealed class ReadyToRefreshWorldMessage : BaseMessage
{
    public override string ToString() => nameof(ReadyToRefreshWorldMessage);
}
