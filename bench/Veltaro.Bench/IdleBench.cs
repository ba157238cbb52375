using System.Diagnostics;
using System.Globalization;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// What the game costs while the player only watches: the real start-up on the headless platform, paced to 60 frames a
/// second as the shipped headless game is, then <c>seconds</c> of steady play on the country screen. Prints the process
/// CPU time over wall time, the file writes a second (record files and the engine store, counted at their final rename)
/// and the bytes the main thread allocates per frame. "--idle [seconds] [built]": with "built" the country screen of the
/// 30-plot bench country (every plot producing) instead of a first launch with nothing bought.
/// </summary>
public static class IdleBench
{
    private sealed class Watch : IEngineSystem
    {
        private readonly Stopwatch _pace = Stopwatch.StartNew();
        private long _frames;
        public int Order => int.MaxValue;
        public bool Ready;

        public void PreUpdate()
        {
        }

        public void PostUpdate()
        {
            if (!Ready && SceneManager.ActiveSceneName == "Country" && (CountryMap.Instance?.deedButtons.Count ?? 0) > 0)
                Ready = true;
            _frames++;
            double ahead = _frames / (double)Time.TargetFrameRate - _pace.Elapsed.TotalSeconds;
            if (ahead > 0.0005)
            {
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
            else if (ahead < -0.25)
            {
                // behind by a lot (start-up work): count afresh
                _pace.Restart();
                _frames = 0;
            }
        }
    }

    public static int Run(int seconds, bool built)
    {
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-idle-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessPlatform(), data);
            var watch = new Watch();
            EngineCore.AddSystem(watch);
            if (built)
            {
                CountrySceneBenchScene.Build();
                for (int i = 0; i < 120; i++)
                    EngineCore.RunFrame();
            }
            else
            {
                GameScenes.Start();
                for (int i = 0; i < 5000 && !watch.Ready; i++)
                    EngineCore.RunFrame();
                if (!watch.Ready)
                {
                    Console.Error.WriteLine("the country scene did not come up");
                    return 1;
                }
                // the permanents and the first saves after start-up
                for (int i = 0; i < 180; i++)
                    EngineCore.RunFrame();
            }
            int writes = 0;
            using var watcher = new FileSystemWatcher(data) { IncludeSubdirectories = true, InternalBufferSize = 64 * 1024 };
            watcher.Renamed += (_, e) =>
            {
                if (e.Name != null && (e.Name.EndsWith(".datps", StringComparison.Ordinal) || e.Name.EndsWith(EnginePrefs.FileName, StringComparison.Ordinal)))
                    Interlocked.Increment(ref writes);
            };
            watcher.EnableRaisingEvents = true;
            Process self = Process.GetCurrentProcess();
            self.Refresh();
            TimeSpan cpu0 = self.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long total0 = GC.GetTotalAllocatedBytes(precise: true);
            long hits0 = Veltaro.Engine.UI.EventSystem.current?.PointerHitTests ?? 0;
            int frames = seconds * Time.TargetFrameRate;
            for (int i = 0; i < frames; i++)
                EngineCore.RunFrame();
            long mainBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long allBytes = GC.GetTotalAllocatedBytes(precise: true) - total0;
            long hits = (Veltaro.Engine.UI.EventSystem.current?.PointerHitTests ?? 0) - hits0;
            double wallS = wall.Elapsed.TotalSeconds;
            self.Refresh();
            double cpuS = (self.TotalProcessorTime - cpu0).TotalSeconds;
            Thread.Sleep(200); // the watcher's last events
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(built ? "30 built plots" : "first launch, nothing bought")}: {frames} paced frames in {wallS:0.00} s: CPU {100 * cpuS / wallS:0.0} % of a core (target < 5 %), " +
                $"{writes / wallS:0.00} file writes/s (target <= 2), main thread {mainBytes / (double)frames:0.0} B/frame (target 0), all threads {allBytes / (double)frames:0.0} B/frame, " +
                $"pointer hit tests {hits / (double)frames:0.00}/frame (still pointer: 0 once the screen is still)"));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
