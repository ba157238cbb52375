using System.Globalization;

namespace Veltaro.Bench;

/// <summary>
/// Start-up of the shipped program to the moment its country map takes input, each run a fresh process on a fresh
/// data folder (a first launch), paced as the player's game is: "--startup [runs] [window]" (window: a real window,
/// under Xvfb on a server). Prints every run (as the program measured it from its process start, and from the
/// exec as seen from outside) and the median of the runs.
/// </summary>
public static class StartupBench
{
    public const double HeadlessGoalMs = 600, WindowGoalMs = 1000;

    public static int Run(int runs, bool window)
    {
        var inside = new List<double>();
        var outside = new List<double>();
        Console.WriteLine("start-up of the " + ShippedProgram.Describe() + (window ? " in a window" : " headless"));
        for (int i = 0; i < runs; i++)
        {
            using ShippedProgram p = ShippedProgram.Start(window);
            (double ms, double exec) = p.WaitReady(TimeSpan.FromSeconds(60));
            inside.Add(ms);
            outside.Add(exec);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i}: {ms:0} ms from the process start, {exec:0} ms from the exec"));
        }
        double goal = window ? WindowGoalMs : HeadlessGoalMs;
        double median = Median(inside);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal | start-up to the country map taking input, {(window ? "window" : "headless")}: median {median:0} ms of {runs} fresh processes (from the exec {Median(outside):0} ms; runs {inside.Min():0}-{inside.Max():0} ms) | goal < {goal:0} ms | {(median < goal ? "met" : "NOT met")}"));
        return 0;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

/// <summary>
/// Resident memory of the shipped program after <c>seconds</c> on its country map (a first launch, paced):
/// "--memory [seconds] [window]".
/// </summary>
public static class MemoryBench
{
    public static int Run(int seconds, bool window)
    {
        using ShippedProgram p = ShippedProgram.Start(window);
        p.WaitReady(TimeSpan.FromSeconds(60));
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double mib = p.ResidentMiB();
        double goal = window ? 180 : 100;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal | resident memory after {seconds} s on the country map, {(window ? "window" : "headless")}: {mib:0} MiB ({ShippedProgram.Describe()}) | goal < {goal:0} MiB | {(mib < goal ? "met" : "NOT met")}"));
        return 0;
    }
}
