/*
 * Runs routines as stacks of enumerators, with the running list and a scratch array kept per
 * engine context. Start registers a routine and steps it at once; afterwards Tick resumes it in
 * the ordinary or the end-of-frame pass, depending on what it last yielded. Step drives the top
 * enumerator until it yields a wait or the stack empties. Stopping only marks a routine done, and
 * Tick sweeps the marked ones out of the list.
 */
using System.Collections;

namespace Veltaro.Engine;

/// <summary>The engine's routine scheduler; routines are advanced after Update and at the end of frame.</summary>
public static class Coroutines
{
    // one host's routines
    private sealed class State
    {
        public readonly List<Coroutine> Running = new();
        public Coroutine[] Snapshot = new Coroutine[16];
    }

    private static State S => EngineContext.Current.Part<State>();
    private static List<Coroutine> Running => S.Running;
    /// <summary>
    /// Returned by ref so that Tick's assignment replaces the array held in the state.
    /// </summary>
    private static ref Coroutine[] _snapshot => ref S.Snapshot;

    /// <summary>
    /// Includes routines already done but not yet swept by Tick.
    /// </summary>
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
        // Stop leaves the list itself untouched, so this loop may run even from inside a routine's
        // step.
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
        // Steps may start routines and so grow the list; iterating a copy keeps the pass to the
        // first n.
        Running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _snapshot[i];
            // Drops the reference so the scratch array doesn't keep finished routines alive.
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
            // Started in frame 10, a routine waiting on null resumes in frame 11; an end-of-frame
            // wait can still finish in frame 10.
            if (!endOfFrame && co.StartedFrame == Time.frameCount)
                continue; // started earlier in this frame: its first wait begins now
            // A yielded null or other plain object has no condition, so it resumes on the next
            // ordinary pass.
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
            // The routine may have stopped itself during MoveNext, which empties the stack and
            // would make Pop throw.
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
        // Marks each one done first, so handles held elsewhere, and routines waiting on them, see
        // the end.
        foreach (Coroutine c in Running)
            c.Stop();
        Running.Clear();
    }
}
