/*
 * Carries one module, fixed at construction, and prints as that module's own text.
 */
namespace Veltaro;

public sealed class ModuleUnlockedMessage(GameModule module) : BaseMessage
{
    public readonly GameModule module = module;

    public override string ToString() => module.ToString();
}
