using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Veltaro.Bench;

/// <summary>
/// Every figure the idle-cost work set a goal for, in one run ("--goals"): the paced country screen at rest (a first
/// launch and 30 built plots), start-up to the country scene, the production step over 200 buildings and the
/// country-screen frame, then the money number beside System.Numerics (its table has the target of each ratio);
/// each figure is printed beside its target. The screen and start-up figures each run in a process of their own, as
/// the game does: a process that has already run the game is warm and shares its statics.
/// </summary>
public static class Goals
{
    private sealed record Goal(string Name, double? MicrosecondsBelow, long? BytesAtMost);

    private static readonly Dictionary<string, Goal> ByMethod = new()
    {
        ["ProductionStepBench.Step"] = new("production step, 200 buildings", 60, 8 * 1024),
        ["CountrySceneBench.Frame"] = new("country-screen frame, 30 built plots (all threads, the production step's included)", null, 0),
    };

    public static int Run()
    {
        int rc = Child("--idle", "10") | Child("--idle", "10", "built");
        for (int i = 0; i < 3; i++)
            rc |= Child("--startup", "1");
        IEnumerable<Summary> summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(
            ["--filter", "*ProductionStepBench.Step*", "*CountrySceneBench*", "*BigIntegerBenchmarks*", "*BigIntegerSymbolizeBenchmarks*"]);
        foreach (Summary summary in summaries)
        {
            foreach (BenchmarkReport report in summary.Reports)
            {
                string method = report.BenchmarkCase.Descriptor.Type.Name + "." + report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                if (!ByMethod.TryGetValue(method, out Goal? goal) || report.ResultStatistics is not { } stats)
                    continue;
                double us = stats.Mean / 1000;
                long bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
                string time = goal.MicrosecondsBelow is { } t ? $"{us:0.0} us (target < {t} us)" : $"{us:0.0} us";
                string memory = goal.BytesAtMost is { } b ? $"{bytes} B (target <= {b} B)" : $"{bytes} B";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{goal.Name}: {time}, {memory}"));
            }
        }
        return rc;
    }

    /// <summary>Runs this program again with the arguments, its output on this console; its exit code.</summary>
    private static int Child(params string[] args)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // started through the dotnet host, the program is its first argument
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Goals).Assembly.Location);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        child.WaitForExit();
        return child.ExitCode;
    }
}
