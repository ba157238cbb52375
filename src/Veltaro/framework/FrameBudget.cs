using System.Diagnostics;

namespace Veltaro;

/// <summary>
/// Runs a routine of steps (each <c>yield return null</c> ends a step) several steps a frame: the steps follow each
/// other in the same frame until the frame's budget of milliseconds is spent, then the next frame goes on. A nested
/// routine is run the same way in its place; any other yield (a wait for seconds, for the end of the frame, for a
/// condition) is handed to the engine as it is and waits as before. Start-up's loads use it, so a fast machine
/// starts in a few frames while the loading screen still gets a frame at least every budget.
/// </summary>
public static class FrameBudget
{
    /// <summary>
    /// The work a start-up frame may take: the loading screen is still shown about 30 times a second, and start-up
    /// spends less of its time presenting loading screens (a software-drawn window takes 10-20 ms for each). The
    /// loading screen is not drawn more often than that either (<see cref="LoadingView"/>).
    /// </summary>
    public const double StartupMs = 33;

    public static IEnumerator Run(IEnumerator routine, double budgetMs)
    {
        var routines = new Stack<IEnumerator>();
        routines.Push(routine);
        var frame = Stopwatch.StartNew();
        while (routines.Count > 0)
        {
            IEnumerator top = routines.Peek();
            if (!top.MoveNext())
            {
                routines.Pop();
                continue;
            }
            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                routines.Push(nested);
                continue;
            }
            if (current != null)
            {
                yield return current;
                frame.Restart();
                continue;
            }
            if (frame.Elapsed.TotalMilliseconds >= budgetMs)
            {
                yield return null;
                frame.Restart();
            }
        }
    }
}
