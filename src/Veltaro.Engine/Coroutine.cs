using System.Collections;

namespace Veltaro.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    /// <summary>The frame the routine was started in (-1 outside a frame): it is not advanced again in that frame's pass.</summary>
    internal int StartedFrame = -1;

    internal Coroutine(Component owner) => Owner = owner;

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Finish() => IsDone = true;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }

    internal override bool IsReady() => IsDone;
}
