using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Veltaro.Engine;
using Veltaro.PropsPanels.Components;
using Veltaro.Sciences.Components;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Bench;

/// <summary>
/// The goals that are ratios, each measured with its two sides alternating in one process, round after round after
/// a warm-up, so a machine that gets busier or quieter moves both sides alike; every ratio is printed as the median
/// of the rounds with its spread (lowest and highest round).
/// </summary>
public static class RatioBench
{
    /// <summary>One measured ratio: the median and the spread over the rounds.</summary>
    internal readonly record struct Spread(double Median, double Low, double High)
    {
        public static Spread Of(List<double> values) => new(StartupBench.Median(values), values.Min(), values.Max());

        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Median:0.00}x (rounds {Low:0.00}-{High:0.00}x)");
    }

    // ---- frames in a window ----

    /// <summary>
    /// Frames a second over <paramref name="frames"/> frames, the main thread's bytes a frame, and the processor time
    /// a frame of the whole process (the software rasteriser's threads included): on a machine busier than its cores
    /// the frame rate says how much of a core the process got, the processor time what the frame cost.
    /// </summary>
    private static (double Fps, double Bytes, double CpuMs) Frames(int frames)
    {
        using var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        // a time stamp, not a stopwatch: a stopwatch made here would be the only object counted against the frames
        long start = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            EngineCore.RunFrame();
        long made = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double s = Stopwatch.GetElapsedTime(start).TotalSeconds;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return (frames / s, made / (double)frames, cpuMs);
    }

    // frames a side runs unmeasured once shown, and at least this long: what a switch starts (a dialog's entrance,
    // 0.2 s of real time; a still layer drawn again) is over before the frames are counted, however fast they run
    private const int WarmFrames = 20;
    private const double WarmSeconds = 0.5;

    /// <summary>Shows one side and measures it once it has settled (see <see cref="WarmFrames"/>).</summary>
    private static (double Fps, double Bytes, double CpuMs) Turn(Action show, int frames)
    {
        show();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < WarmFrames || Stopwatch.GetElapsedTime(start).TotalSeconds < WarmSeconds; i++)
            EngineCore.RunFrame();
        return Frames(frames);
    }

    /// <summary>
    /// One round of two sides: each measured three times, taking turns (which side goes first alternates), keeping the
    /// quickest turn of each (its frame rate, its processor time a frame) and the most bytes a frame any turn made. The
    /// machine is shared: a turn in which it took cores away from the process (the rasteriser's threads waiting for
    /// one another) counts for neither side, where one turn each let a busy second fall on one side only.
    /// </summary>
    private static ((double Fps, double Bytes, double CpuMs) A, (double Fps, double Bytes, double CpuMs) B) Round(
        int round, Action showA, Action showB, int frames)
    {
        (double Fps, double Bytes, double CpuMs) a = (0, 0, double.MaxValue), b = (0, 0, double.MaxValue);
        for (int k = 0; k < 3; k++)
        {
            if ((round + k) % 2 == 0)
            {
                a = Best(a, Turn(showA, frames));
                b = Best(b, Turn(showB, frames));
            }
            else
            {
                b = Best(b, Turn(showB, frames));
                a = Best(a, Turn(showA, frames));
            }
        }
        return (a, b);
    }

    private static (double Fps, double Bytes, double CpuMs) Best((double Fps, double Bytes, double CpuMs) x, (double Fps, double Bytes, double CpuMs) y) =>
        (Math.Max(x.Fps, y.Fps), Math.Max(x.Bytes, y.Bytes), Math.Min(x.CpuMs, y.CpuMs));

    private static List<GameObject> NewRoots(HashSet<GameObject> before) =>
        EngineCore.RootObjects.Where(r => !before.Contains(r)).ToList();

    private static void SetActive(List<GameObject> roots, bool on)
    {
        foreach (GameObject r in roots)
        {
            if (r.IsAlive && r.activeSelf != on)
                r.SetActive(on);
        }
    }

    /// <summary>
    /// "--ratio-country [rounds]": the country screen with 30 built plots beside the 500-element canvas, in one real
    /// window without frame pacing (under Xvfb on a server); the two scenes take turns, the other one switched off.
    /// </summary>
    public static int CountryVsCanvas(int rounds)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Title = "Country screen and canvas", FramePacing = false });
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-ratio-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new GameHost(platform, data);
            var before = new HashSet<GameObject>(EngineCore.RootObjects);
            CountrySceneBenchScene.Build();
            for (int i = 0; i < 30; i++)
                EngineCore.RunFrame();
            // the game manager keeps the production running in both turns; it draws nothing
            List<GameObject> country = NewRoots(before).Where(r => r.GetComponent<GameManager>() == null).ToList();
            before = new HashSet<GameObject>(EngineCore.RootObjects);
            UiStressScene.Build();
            List<GameObject> canvas = NewRoots(before);
            var ratios = new List<double>();
            var cpuRatios = new List<double>();
            var countryFps = new List<double>();
            var canvasFps = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                ((double c, _, double cCpu), (double m, _, double mCpu)) = Round(r,
                    () =>
                    {
                        SetActive(country, false);
                        SetActive(canvas, true);
                    },
                    () =>
                    {
                        SetActive(canvas, false);
                        SetActive(country, true);
                    }, 60);
                canvasFps.Add(c);
                countryFps.Add(m);
                ratios.Add(m / c);
                cpuRatios.Add(cCpu / mCpu);
            }
            (int built, int _) = CountrySceneBenchScene.BuiltButtons();
            Spread s = Spread.Of(ratios);
            IdleBench.Goal($"country screen with {built} built plots beside the {UiStressScene.Elements}-element canvas, window (unpaced, {rounds} rounds)",
                string.Create(CultureInfo.InvariantCulture, $"{StartupBench.Median(countryFps):0} against {StartupBench.Median(canvasFps):0} frames/s, {s}"), ">= 0.90x", s.Median >= 0.9);
            Spread cpuSpread = Spread.Of(cpuRatios);
            IdleBench.Goal($"the same by processor time a frame (the canvas's over the country screen's, all threads, {rounds} rounds)", cpuSpread.ToString(), ">= 0.90x", cpuSpread.Median >= 0.9);
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// "--ratio-panels [rounds] [developed]": the shipped game on a first launch (or on the bench's three-country save,
    /// <see cref="DevelopedSave"/>) in one real window without frame pacing; the bare country map takes turns with the
    /// props dialog open and with the sciences dialog open over it. Also the main thread's bytes a frame of each turn.
    /// </summary>
    public static int PanelsVsMap(int rounds, bool developed = false)
    {
        // the save is made in a process of its own before the window opens
        string data = developed ? DevelopedSave.MakeInChild() : Path.Combine(Path.GetTempPath(), "veltaro-bench-panels-" + Guid.NewGuid().ToString("N"));
        var platform = new RaylibPlatform(new PlatformOptions { Title = "Panels over the map", FramePacing = false });
        string what = developed ? "three-country save" : "first launch";
        try
        {
            using var host = new GameHost(platform, data);
            GameScenes.Start();
            if (!BenchScene.RunToCountryMap())
                return 1;
            if (developed)
            {
                // the welcome back over the map is collected, as the player would
                for (int i = 0; i < 180; i++)
                    EngineCore.RunFrame();
                for (int i = 0; i < 6 && Veltaro.Offline.Components.OfflineRewardsPanel.Instance is { IsDisplaying: true } offline; i++)
                {
                    offline.OnCilckCollect();
                    for (int f = 0; f < 60; f++)
                        EngineCore.RunFrame();
                }
            }
            BenchScene.OpenPanelModules();
            PropsPanel props = PropsPanel.Instance ?? throw new InvalidOperationException("no props dialog on the country screen");
            SciencePanel sciences = SciencePanel.Instance ?? throw new InvalidOperationException("no sciences dialog on the country screen");
            var propsRatio = new List<double>();
            var scienceRatio = new List<double>();
            var propsCpu = new List<double>();
            var scienceCpu = new List<double>();
            var bytes = new Dictionary<string, List<double>> { ["bare map"] = new(), ["props"] = new(), ["sciences"] = new() };
            for (int r = 0; r < rounds; r++)
            {
                ((double bare, double b0, double c0), (double withProps, double b1, double c1)) = Round(r,
                    () => props.Close(), () => props.Show(false), 60);
                props.Close();
                ((double bare2, double b2, double c2), (double withSciences, double b3, double c3)) = Round(r,
                    () => sciences.Close(), () => sciences.Show(), 60);
                sciences.Close();
                propsRatio.Add(withProps / bare);
                scienceRatio.Add(withSciences / bare2);
                propsCpu.Add(c0 / c1);
                scienceCpu.Add(c2 / c3);
                bytes["bare map"].Add(b0);
                bytes["bare map"].Add(b2);
                bytes["props"].Add(b1);
                bytes["sciences"].Add(b3);
            }
            Spread p = Spread.Of(propsRatio), s = Spread.Of(scienceRatio);
            IdleBench.Goal($"props dialog open beside the bare map, {what}, window (unpaced, {rounds} rounds)", p.ToString(), ">= 0.90x", p.Median >= 0.9);
            IdleBench.Goal($"sciences dialog open beside the bare map, {what}, window (unpaced, {rounds} rounds)", s.ToString(), ">= 0.90x", s.Median >= 0.9);
            Spread pc = Spread.Of(propsCpu), sc = Spread.Of(scienceCpu);
            IdleBench.Goal($"the props dialog by processor time a frame, {what} (the bare map's over the dialog's, all threads, {rounds} rounds)", pc.ToString(), ">= 0.90x", pc.Median >= 0.9);
            IdleBench.Goal($"the sciences dialog by processor time a frame, {what} (the bare map's over the dialog's, all threads, {rounds} rounds)", sc.ToString(), ">= 0.90x", sc.Median >= 0.9);
            foreach ((string side, List<double> b) in bytes)
            {
                double most = b.Max();
                IdleBench.Goal($"bytes per steady frame, main thread, {side}, {what}, window", string.Create(CultureInfo.InvariantCulture, $"{StartupBench.Median(b):0.0} B (most {most:0.0} B)"), "0", most == 0);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    // ---- the money number beside System.Numerics ----

    private sealed record Pair(string Name, int Digits, double Goal, Func<BigIntegerBenchmarks, Func<object>> Baseline, Func<BigIntegerBenchmarks, Func<object>> Game);

    private static readonly Pair[] Pairs = BuildPairs();

    private static Pair[] BuildPairs()
    {
        var list = new List<Pair>();
        foreach (int d in new[] { 9, 24, 60, 300 })
        {
            list.Add(new("add", d, 1.2, b => () => b.Add_Numerics(), b => () => b.Add_Game()));
            list.Add(new("subtract", d, 1.2, b => () => b.Sub_Numerics(), b => () => b.Sub_Game()));
            list.Add(new("compare", d, 1.2, b => () => b.Cmp_Numerics(), b => () => b.Cmp_Game()));
            list.Add(new("multiply by a price", d, 1.0, b => () => b.Mul_Numerics(), b => () => b.Mul_Game()));
            list.Add(new("divide by a price", d, 1.0, b => () => b.Div_Numerics(), b => () => b.Div_Game()));
        }
        list.Add(new("parse", 300, 1.0, b => () => b.Parse_Numerics(), b => () => b.Parse_Game()));
        list.Add(new("print", 300, 1.0, b => () => b.Print_Numerics(), b => () => b.Print_Game()));
        return list.ToArray();
    }

    /// <summary>Seconds per call of <paramref name="f"/>, over <paramref name="calls"/> calls.</summary>
    private static double Time(Func<object> f, int calls)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++)
            f();
        return sw.Elapsed.TotalSeconds / calls;
    }

    private static int CallsFor(Func<object> f, double seconds)
    {
        int calls = 1;
        while (true)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++)
                f();
            if (sw.Elapsed.TotalSeconds >= seconds / 4 || calls > 1 << 24)
                return Math.Max(1, (int)(calls * seconds / Math.Max(sw.Elapsed.TotalSeconds, 1e-9)));
            calls *= 2;
        }
    }

    /// <summary>"--ratio-numbers [rounds]": the game's number beside System.Numerics, operation by operation.</summary>
    public static int Numbers(int rounds)
    {
        foreach (Pair pair in Pairs)
        {
            var bench = new BigIntegerBenchmarks { Digits = pair.Digits };
            bench.Setup();
            Func<object> baseline = pair.Baseline(bench), game = pair.Game(bench);
            int calls = CallsFor(baseline, 0.01), gameCalls = CallsFor(game, 0.01);
            for (int w = 0; w < 5; w++)
            {
                Time(baseline, calls);
                Time(game, gameCalls);
            }
            var ratios = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                // a round times each side three times, taking turns (which side goes first alternates), and keeps
                // the quickest of each: a turn the machine took away from the process counts for neither side
                double b = double.MaxValue, g = double.MaxValue;
                for (int k = 0; k < 3; k++)
                {
                    if ((r + k) % 2 == 0)
                    {
                        b = Math.Min(b, Time(baseline, calls));
                        g = Math.Min(g, Time(game, gameCalls));
                    }
                    else
                    {
                        g = Math.Min(g, Time(game, gameCalls));
                        b = Math.Min(b, Time(baseline, calls));
                    }
                }
                ratios.Add(g / b);
            }
            Spread s = Spread.Of(ratios);
            IdleBench.Goal($"money number beside System.Numerics, {pair.Name} at {pair.Digits} digits ({rounds} rounds)", s.ToString(),
                string.Create(CultureInfo.InvariantCulture, $"<= {pair.Goal:0.00}x"), s.Median <= pair.Goal);
        }
        return 0;
    }

    // ---- the production step ----

    /// <summary>
    /// "--ratio-step [rounds]": the production step of 200 buildings, time and bytes a step (it runs on this thread
    /// here). Measured once the compiler has settled: the game steps its countries for hours, and the first few
    /// thousand steps run code the tiered compiler has not yet optimised (they took twice as long), which is start-up
    /// cost, not the step's.
    /// </summary>
    public static int ProductionStep(int rounds)
    {
        var bench = new ProductionStepBench();
        bench.Setup();
        var settle = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        int steps = 0, still = 0;
        // settled: no method compiled during a second of steps, after at least 3,000 steps
        while ((still < 2 || steps < 3000) && settle.Elapsed.TotalSeconds < 60)
        {
            var block = Stopwatch.StartNew();
            while (block.ElapsedMilliseconds < 500)
            {
                for (int i = 0; i < 100; i++)
                    bench.Step();
                steps += 100;
            }
            long now = JitInfo.GetCompiledMethodCount();
            still = now == compiled ? still + 1 : 0;
            compiled = now;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// compiler {(still >= 2 ? "settled" : "still compiling")} after {steps} steps ({settle.Elapsed.TotalSeconds:0.0} s, {compiled} methods compiled)"));
        var us = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // a time stamp, not a stopwatch object: the measuring itself allocates nothing between the two counts
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++)
                bench.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0);
            us.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds * 1000 / 100);
        }
        bench.Cleanup();
        double t = StartupBench.Median(us), a = StartupBench.Median(bytes);
        IdleBench.Goal($"production step, 200 buildings ({rounds} rounds of 100 steps)", string.Create(CultureInfo.InvariantCulture, $"{t:0.0} us (rounds {us.Min():0.0}-{us.Max():0.0} us)"), "< 60 us", t < 60);
        IdleBench.Goal("production step, 200 buildings, bytes a step", string.Create(CultureInfo.InvariantCulture, $"{a:0.##} B (rounds {bytes.Min():0.##}-{bytes.Max():0.##} B)"), "0 (4,800 B before)", a == 0);
        WholeStep(rounds);
        return 0;
    }

    /// <summary>
    /// The whole step the production loop runs (<see cref="ProductionTask.Run"/>: rates, automatic sale, production
    /// and saves under the country's lock) of 200 buildings in a country of the game, timed and counted as above.
    /// </summary>
    private static void WholeStep(int rounds)
    {
        using var country = new WholeStepCountry();
        var settle = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        int steps = 0, still = 0;
        while ((still < 2 || steps < 3000) && settle.Elapsed.TotalSeconds < 60)
        {
            var block = Stopwatch.StartNew();
            while (block.ElapsedMilliseconds < 500)
            {
                for (int i = 0; i < 100; i++)
                    country.Step();
                steps += 100;
            }
            long now = JitInfo.GetCompiledMethodCount();
            still = now == compiled ? still + 1 : 0;
            compiled = now;
        }
        var us = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 100; i++)
                country.Step();
            long t1 = Stopwatch.GetTimestamp();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - b0) / 100.0);
            us.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds * 1000 / 100);
        }
        double t = StartupBench.Median(us), a = StartupBench.Median(bytes);
        IdleBench.Goal($"whole production step, 200 buildings ({rounds} rounds of 100 steps)", string.Create(CultureInfo.InvariantCulture, $"{t:0.0} us (rounds {us.Min():0.0}-{us.Max():0.0} us)"), "-", true);
        IdleBench.Goal("whole production step, 200 buildings, bytes a step", string.Create(CultureInfo.InvariantCulture, $"{a:0.##} B (rounds {bytes.Min():0.##}-{bytes.Max():0.##} B)"), "0", a == 0);
    }
}
