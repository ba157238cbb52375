/*
 * Tells receivers something by its type alone; it holds no props itself.
 */
namespace Veltaro;

public sealed class NewlyPropsMessage : BaseMessage
{
    public override string ToString() => nameof(NewlyPropsMessage);
}
