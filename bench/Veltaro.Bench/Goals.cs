using System.Diagnostics;

namespace Veltaro.Bench;

/// <summary>
/// Every figure with a goal, in one run ("--goals"; under xvfb-run for the window's figures), each printed beside
/// its goal and gathered in one table at the end: start-up and resident memory of the shipped program (fresh
/// processes, paced as the player's game), the paced headless game at rest once the compiler has settled (CPU, file
/// writes, bytes a frame), the production step, and the ratios, each from one process with its two sides taking
/// turns (the country screen beside the 500-element canvas, the props and sciences dialogs beside the bare map, the
/// money number beside System.Numerics).
/// </summary>
public static class Goals
{
    public static int Run()
    {
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var lines = new List<string>();
        Console.WriteLine("figures of the " + ShippedProgram.Describe() + (window ? "" : "; no display: the window's figures are left out (run under xvfb-run)"));
        // the memory probes wait a minute on the map: they run beside the money number's ratios, whose two sides take
        // turns in one process and so share whatever else runs (the window's probe keeps a few cores drawing)
        var memory = new List<Process> { Start(lines, "--memory", "60") };
        if (window)
            memory.Add(Start(lines, "--memory", "60", "window"));
        int rc = Child(lines, "--ratio-numbers", "15");
        foreach (Process p in memory)
        {
            p.WaitForExit();
            rc |= p.ExitCode;
            p.Dispose();
        }
        // the production step's time, start-up and the figures at rest with nothing else running
        rc |= Child(lines, "--ratio-step", "15");
        rc |= Child(lines, "--startup", "5");
        if (window)
            rc |= Child(lines, "--startup", "5", "window");
        rc |= Child(lines, "--idle", "20") | Child(lines, "--idle", "20", "built");
        rc |= Child(lines, "--idle", "20", "developed");
        if (window)
            rc |= Child(lines, "--ratio-country", "6") | Child(lines, "--ratio-panels", "3");
        Console.WriteLine();
        Console.WriteLine("figure | measured | goal | verdict");
        lock (lines)
        {
            foreach (string l in lines)
                Console.WriteLine(l["goal | ".Length..]);
        }
        return rc;
    }

    /// <summary>Runs this program again with the arguments and waits; its goal lines are kept, all its output shown.</summary>
    private static int Child(List<string> lines, params string[] args)
    {
        using Process p = Start(lines, args);
        p.WaitForExit();
        return p.ExitCode;
    }

    private static Process Start(List<string> lines, params string[] args)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        // started through the dotnet host, the program is its first argument
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Goals).Assembly.Location);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            Console.WriteLine(e.Data);
            if (e.Data.StartsWith("goal | ", StringComparison.Ordinal))
            {
                lock (lines)
                    lines.Add(e.Data);
            }
        };
        child.BeginOutputReadLine();
        return child;
    }
}
