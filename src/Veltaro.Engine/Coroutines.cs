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

/// <summary>Waits the given seconds of scaled frame time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until = -1;
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.time + Seconds;

    internal override bool IsReady() => Time.time >= _until - 1e-9;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until = -1;
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.unscaledTime + Seconds;

    internal override bool IsReady() => Time.unscaledTime >= _until - 1e-9;
}

/// <summary>Waits until the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady() => condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsReady() => !condition();
}

/// <summary>Resumes after this frame was drawn, in the end-of-frame phase.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool IsReady() => true;
}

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

/// <summary>The engine's routine scheduler; routines are advanced after Update and at the end of frame.</summary>
public static class Coroutines
{
    private static readonly List<Coroutine> Running = new();
    private static Coroutine[] _snapshot = new Coroutine[16];

    public static int Count => Running.Count;

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because {owner} is inactive");
            co.Finish();
            return co;
        }
        co.Stack.Push(routine);
        co.StartedFrame = EngineCore.InFrame ? Time.frameCount : -1;
        Running.Add(co);
        Step(co, endOfFrame: false);
        return co;
    }

    internal static void StopAll(Component owner)
    {
        foreach (Coroutine co in Running)
        {
            if (co.Owner == owner)
                co.Stop();
        }
    }

    /// <summary>Advances every routine whose wait is over; end-of-frame waits only in the end-of-frame pass.</summary>
    internal static void Tick(bool endOfFrame)
    {
        int n = Running.Count;
        if (n == 0)
            return;
        if (_snapshot.Length < n)
            _snapshot = new Coroutine[Math.Max(n, _snapshot.Length * 2)];
        Running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _snapshot[i];
            _snapshot[i] = null!;
            if (co.IsDone)
                continue;
            if (!co.Owner.isActiveAndEnabled)
            {
                co.Stop();
                continue;
            }
            bool isEof = co.Waiting is WaitForEndOfFrame;
            if (isEof != endOfFrame)
                continue;
            if (!endOfFrame && co.StartedFrame == Time.frameCount)
                continue; // started earlier in this frame: its first wait begins now
            if (co.Waiting is YieldInstruction y && !SafeReady(co, y))
                continue;
            Step(co, endOfFrame);
        }
        Running.RemoveAll(static c => c.IsDone);
    }

    private static bool SafeReady(Coroutine co, YieldInstruction y)
    {
        try
        {
            return y.IsReady();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Coroutine wait of {co.Owner}");
            co.Stop();
            return false;
        }
    }

    private static void Step(Coroutine co, bool endOfFrame)
    {
        co.Waiting = null;
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            IEnumerator top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {co.Owner}");
                co.Stop();
                return;
            }
            if (co.IsDone)
                return;
            if (!moved)
            {
                co.Stack.Pop();
                continue; // the parent routine continues in the same frame
            }
            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            if (current is YieldInstruction y)
                y.Begin();
            co.Waiting = current;
            return;
        }
        co.Finish();
    }

    internal static void Clear()
    {
        foreach (Coroutine c in Running)
            c.Stop();
        Running.Clear();
    }
}
