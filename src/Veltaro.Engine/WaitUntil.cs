using System.Collections;

namespace Veltaro.Engine;

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady() => condition();
}
