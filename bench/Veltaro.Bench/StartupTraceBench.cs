using System.Diagnostics;
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// Where a first launch's start-up goes, frame by frame ("--startup-trace"): the real start-up scenes on the headless
/// platform in this process, unpaced and undrawn as the headless game starts, each frame's time with the scene and
/// how far start-up got, until the country map takes input. A diagnosis, not a figure: the figure is "--startup".
/// </summary>
public static class StartupTraceBench
{
    public static int Run()
    {
        var total = Stopwatch.StartNew();
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-trace-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessPlatform(), data);
            EngineCore.DrawsFrames = false;
            GameScenes.Start();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"before the first frame: {total.ElapsedMilliseconds} ms here, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms from the process start"));
            for (int i = 0; i < 600; i++)
            {
                var frame = Stopwatch.StartNew();
                EngineCore.RunFrame();
                bool loading = GameObject.Find("LoadingScreen") != null;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame {i}: {frame.Elapsed.TotalMilliseconds:0.0} ms, scene {SceneManager.ActiveSceneName}, bootstrap {Game.isBootstrap}, permanents {Game.permanentsFine}, first hints {Game.hintsFine}, loading screen {loading}"));
                if (Game.isLoaded && !loading)
                    break;
            }
            Console.WriteLine($"the map takes input after {total.ElapsedMilliseconds} ms here");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
