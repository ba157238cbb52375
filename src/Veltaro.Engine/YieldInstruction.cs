using System.Collections;

namespace Veltaro.Engine;

/// <summary>Base of the objects a routine may yield to wait for something.</summary>
public abstract class YieldInstruction
{
    /// <summary>True when the routine may continue.</summary>
    internal abstract bool IsReady();

    /// <summary>Called when a routine yields this instruction (a cached instance may be yielded again).</summary>
    internal virtual void Begin() { }
}
