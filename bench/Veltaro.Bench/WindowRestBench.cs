using System.Diagnostics;
using System.Globalization;

namespace Veltaro.Bench;

/// <summary>
/// The shipped program's window at rest: started as a player starts it (a fresh process, paced, a real window; under
/// Xvfb on a server), left without input on its country map, then its processor time over wall time, every thread
/// (the software rasteriser's included). "--rest-window [seconds] [rounds] [save folder|developed]": a first launch, a
/// copy of the data folder given, or the three-country save the bench makes (<see cref="DevelopedSave"/>), made afresh
/// for each process so that it opens on its map. With
/// VELTARO_BASELINE naming another build (a folder or a program, as VELTARO_PROGRAM does) the two take turns, one
/// process after the other, which one goes first alternating by round, and the figure is this program's time over the
/// other's in every round.
/// </summary>
public static class WindowRestBench
{
    /// <summary>Seconds from the map taking input to the measuring: the ten without input or a dialog that make rest, after the welcome back a developed save opens with, and the compiler's first few.</summary>
    private const int LeadSeconds = 30;

    public const double Goal = 0.35;

    public static int Run(int seconds, int rounds, string? save)
    {
        string? baseline = Environment.GetEnvironmentVariable("VELTARO_BASELINE");
        if (string.IsNullOrEmpty(baseline))
            baseline = null;
        string what = save == null ? "first launch" : save == Developed ? "three-country save" : "the save " + Path.GetFileName(Path.TrimEndingDirectorySeparator(save));
        return Run(seconds, rounds, save, baseline, what);
    }

    private const string Developed = "developed";

    private static int Run(int seconds, int rounds, string? save, string? baseline, string what)
    {
        Console.WriteLine($"window at rest, {what}: {ShippedProgram.Describe()}" + (baseline != null ? " beside " + baseline : ""));
        var ours = new List<double>();
        var theirs = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            if (baseline == null)
            {
                ours.Add(Measure(null, save, seconds, "this build", r));
                continue;
            }
            double a, b;
            if (r % 2 == 0)
            {
                a = Measure(null, save, seconds, "this build", r);
                b = Measure(baseline, save, seconds, "baseline", r);
            }
            else
            {
                b = Measure(baseline, save, seconds, "baseline", r);
                a = Measure(null, save, seconds, "this build", r);
            }
            ours.Add(a);
            theirs.Add(b);
            ratios.Add(a / b);
        }
        string figure = string.Create(CultureInfo.InvariantCulture, $"{StartupBench.Median(ours):0} % of a core (runs {ours.Min():0}-{ours.Max():0} %)");
        if (baseline == null)
        {
            // no verdict without the build it is measured against
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"goal | window at rest, {what}, processor time all threads ({rounds} runs of {seconds} s): {figure} | goal <= {Goal:0.00}x the baseline's | not compared (VELTARO_BASELINE unset)"));
            return 0;
        }
        var spread = RatioBench.Spread.Of(ratios);
        IdleBench.Goal($"window at rest, {what}, processor time all threads beside the baseline ({rounds} rounds of {seconds} s)",
            string.Create(CultureInfo.InvariantCulture, $"{figure} against {StartupBench.Median(theirs):0} % (runs {theirs.Min():0}-{theirs.Max():0} %), {spread}"),
            string.Create(CultureInfo.InvariantCulture, $"<= {Goal:0.00}x"), spread.High <= Goal);
        return 0;
    }

    private static double Measure(string? program, string? save, int seconds, string who, int round)
    {
        // the three-country save is made afresh for every process, just before it starts: a save left a minute
        // opens with its welcome back over the map, which would be measured instead of the map
        string? made = save == Developed ? DevelopedSave.MakeInChild() : null;
        try
        {
            return MeasureOn(program, made ?? save, seconds, who, round);
        }
        finally
        {
            if (made != null)
                Directory.Delete(made, recursive: true);
        }
    }

    private static double MeasureOn(string? program, string? save, int seconds, string who, int round)
    {
        using ShippedProgram p = ShippedProgram.Start(true, program, save);
        p.WaitReady(TimeSpan.FromSeconds(90));
        Thread.Sleep(TimeSpan.FromSeconds(LeadSeconds));
        double cpu0 = p.ProcessorSeconds();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        double cpu = p.ProcessorSeconds() - cpu0;
        double percent = 100 * cpu / wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}, {who}: {percent:0.0} % of a core over {wall.Elapsed.TotalSeconds:0.0} s"));
        return percent;
    }
}
