using System.Globalization;
using BenchmarkDotNet.Running;

namespace Veltaro.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet benchmarks (e.g. --filter '*'), or "--window-fps [frames]" for the frame rate of the
    /// 500-element canvas in a real window, or "--country-fps [frames]" for the country screen with 30 plots, or
    /// "--startup [runs] [window]" for the shipped program's start-up to its map taking input (fresh processes), or
    /// "--memory [seconds] [window]" (its resident memory after that long on the map), or "--ratio-country",
    /// "--ratio-panels", "--ratio-numbers", "--ratio-step" [rounds] (the ratios and the production step), or "--fuzz-saves [cases] [seed]"
    /// (damaged save files through the readers), or "--kill-soak [kills] [seed] [games]" (the headless game killed at
    /// random moments of a scripted session while another process, "--busy-cores", keeps every core busy), or "--make-save DIR" (a developed three-country save), or "--idle [seconds] [built|developed]" (CPU, file writes and allocation of a
    /// paced country screen), or "--world-fps [frames] [countries]" (the world screen in a window), or "--goals" (every
    /// figure with a target of the idle-cost work, each beside its target), or "--draw-census [country|canvas] [depth]" (what one
    /// steady frame asks of the renderer: calls and covered screens by kind, and the covered screens by part of the tree).
    /// </summary>
    public static int Main(string[] args)
    {
        Veltaro.Engine.EngineContext.UseForProcess(new Veltaro.Engine.EngineContext());
        GameLook.Install();
        if (args.Length > 0 && args[0] == "--window-fps")
            return UiStressScene.RunWindow(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
        if (args.Length > 0 && args[0] == "--startup")
            return StartupBench.Run(Arg(args, 1, 5), args.Length > 2 && args[2] == "window");
        if (args.Length > 0 && args[0] == "--startup-trace")
            return StartupTraceBench.Run();
        if (args.Length > 0 && args[0] == "--memory")
            return MemoryBench.Run(Arg(args, 1, 60), args.Length > 2 && args[2] == "window");
        if (args.Length > 0 && args[0] == "--ratio-country")
            return RatioBench.CountryVsCanvas(Arg(args, 1, 8));
        if (args.Length > 0 && args[0] == "--ratio-panels")
            return RatioBench.PanelsVsMap(Arg(args, 1, 6));
        if (args.Length > 0 && args[0] == "--ratio-numbers")
            return RatioBench.Numbers(Arg(args, 1, 15));
        if (args.Length > 0 && args[0] == "--ratio-step")
            return RatioBench.ProductionStep(Arg(args, 1, 15));
        if (args.Length > 0 && args[0] == "--fuzz-saves")
            return SaveFuzz.Run(Arg(args, 1, 10_000), Arg(args, 2, 1));
        if (args.Length > 0 && args[0] == "--busy-cores")
            return BusyCores.Run(Arg(args, 1, Environment.ProcessorCount));
        if (args.Length > 0 && args[0] == "--kill-soak")
            return KillSoak.Run(Arg(args, 1, 200), Arg(args, 2, 1), Arg(args, 3, 1));
        if (args.Length > 0 && args[0] == "--draw-census")
            return DrawCensus.Run(args.Length > 1 ? args[1] : "country", Arg(args, 2, 4));
        if (args.Length > 0 && args[0] == "--goals")
            return Goals.Run();
        if (args.Length > 0 && args[0] == "--idle")
            return IdleBench.Run(Arg(args, 1, 10), args.Length > 2 ? args[2] : "");
        if (args.Length > 0 && args[0] == "--make-save")
            return DevelopedSave.Make(args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "veltaro-bench-developed"));
        if (args.Length > 0 && args[0] == "--country-fps")
            return CountrySceneBenchScene.RunWindow(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
        if (args.Length > 0 && args[0] == "--world-fps")
            return WorldSceneWindow.Run(Arg(args, 1, 600), Arg(args, 2, 3));
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int Arg(string[] args, int at, int fallback) =>
        args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : fallback;
}
