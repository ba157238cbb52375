using System.Diagnostics;
using Veltaro.Engine.UI;

namespace Veltaro.Desktop;

/// <summary>
/// <c>--layout-check [NAME]</c>: prints what <see cref="LayoutCheck"/> found on a showcase's last frame, or runs
/// the check over every showcase, each in a process of its own, side by side.
/// </summary>
internal static class LayoutCheckRun
{
    /// <summary>Prints the findings, one a line with the showcase and the language; 1 when there are any.</summary>
    public static int Report(string showcase, string? language, IReadOnlyList<LayoutFinding> findings)
    {
        string where = $"{showcase} [{language ?? "?"}]";
        foreach (LayoutFinding f in findings)
            Console.WriteLine($"layout {where} {f}");
        Console.WriteLine(findings.Count == 0 ? $"layout {where}: fine" : $"layout {where}: {findings.Count} finding(s)");
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>Checks every showcase with a screen, a few at a time; 1 when any of them has a finding or fails.</summary>
    public static int RunAll(CommandLine options)
    {
        string[] names = Showcase.Names.Where(n => n != Showcase.Icons).ToArray();
        var outputs = new string[names.Length];
        var codes = new int[names.Length];
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
            codes[i] = RunChild(names[i], options, out outputs[i]));
        int failed = 0;
        for (int i = 0; i < names.Length; i++)
        {
            Console.Write(outputs[i]);
            if (codes[i] != 0)
                failed++;
            if (codes[i] is not (0 or 1))
                Console.WriteLine($"layout {names[i]}: the check did not finish (exit code {codes[i]})");
        }
        Console.WriteLine($"layout: {names.Length - failed} of {names.Length} showcases fine");
        return failed == 0 ? 0 : 1;
    }

    private static int RunChild(string name, CommandLine options, out string output)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // started as "dotnet Veltaro.Desktop.dll": the child needs the program's file as its first argument
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(LayoutCheckRun).Assembly.Location);
        start.ArgumentList.Add("--layout-check");
        start.ArgumentList.Add(name);
        if (options.Language != null)
        {
            start.ArgumentList.Add("--lang");
            start.ArgumentList.Add(options.Language);
        }
        start.ArgumentList.Add("--log-level");
        start.ArgumentList.Add((options.LogLevel ?? 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the check of " + name + " did not start");
        Task<string> err = child.StandardError.ReadToEndAsync();
        string text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        output = text + err.Result;
        return child.ExitCode;
    }
}
