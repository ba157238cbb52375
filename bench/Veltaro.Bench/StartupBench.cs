using System.Diagnostics;
using System.Globalization;
using Veltaro.Countries.Components;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// Start-up to the country scene, as the game starts on a first launch: the real start-up scenes on the headless
/// platform without frame pacing, from the first frame to the first frame that shows the country map with its plot
/// buttons (and so their pictures). Each run gets a fresh data folder. "--startup [runs]" prints every run and the median.
/// </summary>
public static class StartupBench
{
    private sealed class Watch : IEngineSystem
    {
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public double? ReadyMs;
        public int Frames;

        public int Order => int.MaxValue;

        public void PreUpdate()
        {
        }

        public void PostUpdate()
        {
            Frames++;
            if (ReadyMs == null && SceneManager.ActiveSceneName == "Country" && (CountryMap.Instance?.deedButtons.Count ?? 0) > 0)
            {
                ReadyMs = Clock.Elapsed.TotalMilliseconds;
                Application.Quit();
            }
        }
    }

    public static int Run(int runs)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = new GameHost(new HeadlessPlatform(), data);
                var watch = new Watch();
                GameScenes.Start();
                EngineCore.AddSystem(watch);
                host.Run(5000);
                if (watch.ReadyMs is not double ms)
                {
                    Console.Error.WriteLine("run " + i + ": the country scene did not come up in " + watch.Frames + " frames");
                    return 1;
                }
                times.Add(ms);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i}: {ms:0.0} ms to the country scene ({watch.Frames} frames)"));
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median of {runs}: {times[times.Count / 2]:0.0} ms to the country scene (target < 1000 ms)"));
        return 0;
    }
}
