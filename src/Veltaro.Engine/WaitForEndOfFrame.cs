using System.Collections;

namespace Veltaro.Engine;

/// <summary>Resumes after this frame was drawn, in the end-of-frame phase.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool IsReady() => true;
}
