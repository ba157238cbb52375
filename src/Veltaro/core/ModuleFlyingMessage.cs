/*
 * Pairs a game module with a start or end mark, both fixed once the message is built.
 */
namespace Veltaro;

public sealed class ModuleFlyingMessage(GameModule module, ModuleFlyingMessage.FlyType type) : BaseMessage
{
    public enum FlyType
    {
        Start = 0,
        End = 1,
    }

    public readonly GameModule module = module;
    public readonly FlyType type = type;

    public override string ToString() => module + " " + type;
}
