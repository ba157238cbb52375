using System.Globalization;
using BenchmarkDotNet.Running;

namespace Veltaro.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet benchmarks (e.g. --filter '*'), or "--window-fps [frames]" for the frame rate of the
    /// 500-element canvas in a real window, or "--country-fps [frames]" for the country screen with 30 plots, or
    /// "--startup [runs]" for the time from start-up to the country scene, or "--fuzz-saves [cases] [seed]"
    /// (damaged save files through the readers), or "--kill-soak [kills] [seed]" (the headless game killed at
    /// random moments of a scripted session), or "--idle [seconds] [built]" (CPU, file writes and allocation of a
    /// paced country screen), or "--world-fps [frames] [countries]" (the world screen in a window), or "--goals" (every
    /// figure with a target of the idle-cost work, each beside its target).
    /// </summary>
    public static int Main(string[] args)
    {
        Veltaro.Engine.EngineContext.UseForProcess(new Veltaro.Engine.EngineContext());
        GameLook.Install();
        if (args.Length > 0 && args[0] == "--window-fps")
            return UiStressScene.RunWindow(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
        if (args.Length > 0 && args[0] == "--startup")
            return StartupBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        if (args.Length > 0 && args[0] == "--fuzz-saves")
            return SaveFuzz.Run(Arg(args, 1, 10_000), Arg(args, 2, 1));
        if (args.Length > 0 && args[0] == "--kill-soak")
            return KillSoak.Run(Arg(args, 1, 200), Arg(args, 2, 1));
        if (args.Length > 0 && args[0] == "--goals")
            return Goals.Run();
        if (args.Length > 0 && args[0] == "--idle")
            return IdleBench.Run(Arg(args, 1, 10), args.Length > 2 && args[2] == "built");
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
