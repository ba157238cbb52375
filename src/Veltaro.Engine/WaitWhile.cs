using System.Collections;

namespace Veltaro.Engine;

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady() => !condition();
}
