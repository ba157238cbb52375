using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// What the game costs while the player only watches: the real start-up on the headless platform, paced to 60 frames a
/// second as the shipped headless game is, then <c>seconds</c> of steady play on the country screen. Prints the process
/// CPU time over wall time, the file writes a second (record files and the engine store, counted at their final rename)
/// and the bytes the main thread allocates per frame. "--idle [seconds] [built]": with "built" the country screen of the
/// 30-plot bench country (every plot producing) instead of a first launch with nothing bought; with "developed" the
/// next start of the three-country save <see cref="DevelopedSave"/> makes (in a process of its own) first.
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

    // longer than the game's longest steady period (the stamps, every 5 s): code that runs once a stamp, and the
    // production step's code reaching its call counts, is compiled in the first half minute, and a shorter quiet
    // spell let that one-time compile fall in the measured window or not, by chance
    private const int SettledSeconds = 6;
    private const int MaxSettleSeconds = 60;

    /// <summary>The next start of a save may greet the player with what the time away made: collected, as the player would.</summary>
    private static void CloseWelcomeBack()
    {
        for (int i = 0; i < 6 && Veltaro.Offline.Components.OfflineRewardsPanel.Instance is { IsDisplaying: true } offline; i++)
        {
            offline.OnCilckCollect();
            for (int f = 0; f < 60; f++)
                EngineCore.RunFrame();
        }
        if (ScreenLayer.IsDialogOpen())
            Console.WriteLine("a dialog is open over the map at rest: " + string.Join(", ", EngineCore.FindAll<Veltaro.Engine.UI.Canvas>()
                .Where(c => c.gameObject.activeInHierarchy && c.isRootCanvas && c.gameObject.tag != ScreenLayer.DontCloseTag).Select(c => c.gameObject.transform.parent?.gameObject.name + "/" + c.gameObject.name)));
    }

    internal static void Goal(string figure, string value, string goal, bool met) =>
        Console.WriteLine($"goal | {figure}: {value} | goal {goal} | {(met ? "met" : "NOT met")}");

    public static int Run(int seconds, bool built) => Run(seconds, built ? "built" : "");

    /// <summary>
    /// Bytes the process has handed to the system's write calls so far (Linux's /proc/self/io "wchar": every file, the
    /// record files' copies and the engine store among them); -1 where that is not told.
    /// </summary>
    private static long WrittenBytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/io"))
            {
                if (line.StartsWith("wchar:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return -1;
    }

    public static int Run(int seconds, string mode)
    {
        bool built = mode == "built", developed = mode == "developed";
        string data = developed ? DevelopedSave.MakeInChild() : Path.Combine(Path.GetTempPath(), "veltaro-bench-idle-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(new HeadlessPlatform(), data);
            // as the shipped headless game: nothing is presented, so nothing is drawn
            EngineCore.DrawsFrames = false;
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
                if (developed)
                    CloseWelcomeBack();
            }
            // measured once the compiler has settled: tiered compilation recompiles the hot code in the first
            // seconds of play, and that is start-up cost, not what the game costs at rest
            var settle = Stopwatch.StartNew();
            long compiled = JitInfo.GetCompiledMethodCount();
            int still = 0;
            while (still < SettledSeconds && settle.Elapsed.TotalSeconds < MaxSettleSeconds)
            {
                for (int i = 0; i < Time.TargetFrameRate; i++)
                    EngineCore.RunFrame();
                long now = JitInfo.GetCompiledMethodCount();
                still = now == compiled ? still + 1 : 0;
                compiled = now;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"compiler {(still >= SettledSeconds ? "settled" : "still compiling")} after {settle.Elapsed.TotalSeconds:0} s of play ({compiled} methods compiled)"));
            // the game's own counts of completed writes (a record file, the engine store): a file watcher would
            // allocate and compile on a thread of its own in the very figures it stands beside
            long writes0 = PrefsData.TotalWrites + EnginePrefs.Store.WriteCount;
            long written0 = WrittenBytes();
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
            long writes = PrefsData.TotalWrites + EnginePrefs.Store.WriteCount - writes0;
            long written = WrittenBytes() - written0;
            string what = built ? "30 built plots" : developed ? "three-country save" : "first launch, nothing bought";
            double cpu = 100 * cpuS / wallS, rate = writes / wallS, main = mainBytes / (double)frames, all = allBytes / (double)frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}: {frames} paced frames in {wallS:0.00} s, undrawn as the headless game runs; pointer hit tests {hits / (double)frames:0.00}/frame (still pointer: 0 once the screen is still)"));
            // the developed save's goal is the stricter one: the frame at rest lays nothing out and polls little
            double cpuGoal = developed ? 2 : 3;
            Goal($"paced headless CPU at rest, {what}", $"{cpu:0.0} % of a core", $"< {cpuGoal} %", cpu < cpuGoal);
            // at rest the game writes its files once a period of its stamps (what production made waits for them):
            // a window of a few periods gives a steady figure
            Goal($"file writes a second at rest, {what}", $"{rate:0.00}", "<= 0.2", rate <= 0.2);
            if (written0 >= 0)
            {
                double kbPerMinute = written / 1024.0 / wallS * 60;
                Goal($"KB written a minute at rest, {what}", $"{kbPerMinute:0.0} KB", "<= 100 KB", kbPerMinute <= 100);
            }
            Goal($"bytes per frame, main thread, {what}", $"{main:0.0} B", "0", main == 0);
            Goal($"bytes per frame, all threads, {what}", $"{all:0.0} B", "0", all == 0);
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
