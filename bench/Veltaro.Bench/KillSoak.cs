using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// "--kill-soak [kills] [seed] [games]": starts the real headless game (the built Veltaro.Desktop program) on one data
/// folder with the scripted session that builds, unlocks and levels up plots, kills it at a random moment of its play
/// (0.3 to 12.3 s after it is seen playing), then
/// starts it once more cleanly and checks what the next start found: files kept aside, record files read from
/// their copy or not at all, damaged building records, and how old the saves were at the kill (the last stamp of
/// the engine store and the last write of the preference record). Another process keeps every core busy meanwhile
/// (the bench itself with "--busy-cores"), so the ages are those of a loaded machine. With more than one game, that
/// many games play and are killed at once, each on its own data folder (the kills shared out among them).
/// </summary>
internal static class KillSoak
{
    public static int Run(int kills, int seed, int lanes)
    {
        using Process busy = BusyCores.StartProcess();
        try
        {
            return Soak(kills, seed, Math.Clamp(lanes, 1, Math.Max(1, kills)));
        }
        finally
        {
            if (!busy.HasExited)
                busy.Kill();
            busy.WaitForExit();
        }
    }

    /// <summary>What the kills of every lane found.</summary>
    private sealed class Tally
    {
        public int CleanStarts, Aside, ReadErrors, Recovered, DamagedPlots, FailedChecks, LateStamp, LatePrefs;
        public int MaxBuilt, MaxLevels, NotInPlay, Done;
        public double WorstStamp, WorstPrefs, WorstLost, WorstLostAny;
        public int LateLost;
        public int StoreDamaged, StoreRestored, StoreUnlocksLost, StoreEmptied;
        public readonly List<double> PrefsAges = new();
        public readonly List<double> Lost = new();
        public readonly List<double> Landing = new(), LandingCopyFirst = new();
        public readonly List<double> ProductionWait = new();
    }

    private static int Soak(int kills, int seed, int lanes)
    {
        string program = FindProgram();
        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        var threads = new List<Thread>();
        for (int lane = 0; lane < lanes; lane++)
        {
            int laneKills = kills / lanes + (lane < kills % lanes ? 1 : 0);
            int laneSeed = seed + 7919 * lane;
            var t = new Thread(() => Lane(program, laneKills, laneSeed, tally)) { Name = "kill soak lane " + lane };
            threads.Add(t);
            t.Start();
        }
        foreach (Thread t in threads)
            t.Join();
        Console.WriteLine($"kill soak: {kills} kills, seed {seed}, {lanes} games at once, {watch.Elapsed.TotalMinutes:0.0} min, another process keeping {Environment.ProcessorCount} cores busy");
        Console.WriteLine($"  next starts without a read error, damaged plot or kept-aside file: {tally.CleanStarts} of {kills}");
        Console.WriteLine($"  read errors {tally.ReadErrors} (recovered from the copy {tally.Recovered}), damaged building records {tally.DamagedPlots}, files kept aside {tally.Aside}, failed check runs {tally.FailedChecks}");
        tally.PrefsAges.Sort();
        double median = tally.PrefsAges.Count == 0 ? 0 : tally.PrefsAges[tally.PrefsAges.Count / 2];
        Console.WriteLine($"  kills in play {kills - tally.NotInPlay} (the others ended the start-up's wait of {PlayWaitMs / 1000} s first)");
        Console.WriteLine($"  engine-store stamp older than 1 s at the kill: {tally.LateStamp} (worst {tally.WorstStamp:0.00} s); preference record older than 1 s: {tally.LatePrefs} (median {median:0.00} s, worst {tally.WorstPrefs:0.00} s)");
        tally.Lost.Sort();
        double medianLost = tally.Lost.Count == 0 ? 0 : tally.Lost[tally.Lost.Count / 2];
        Console.WriteLine($"  play lost at the kill (oldest change not yet in place, from the save trace): preference record over 1 s {tally.LateLost} (median {medianLost:0.00} s, worst {tally.WorstLost:0.00} s); worst of every record file {tally.WorstLostAny:0.00} s");
        Console.WriteLine($"  every batch of every record file, from its first change to in place: {Spread(tally.Landing)}; a file's first write in a game that wrote its copy first: {Spread(tally.LandingCopyFirst)}");
        Console.WriteLine($"  production alone not yet on disk at the kill (it waits for the period's write; the next start pays it as time away): {Spread(tally.ProductionWait, "kills")}");
        Console.WriteLine($"  most plots built {tally.MaxBuilt}, most levels in all {tally.MaxLevels}");
        Console.WriteLine($"  engine store: damaged at the next start {tally.StoreDamaged} (restored from its copy {tally.StoreRestored}); module unlocks lost {tally.StoreUnlocksLost}; stores that lost every unlock {tally.StoreEmptied}");
        return tally.CleanStarts == kills && tally.FailedChecks == 0 && tally.StoreUnlocksLost == 0 ? 0 : 1;
    }

    /// <summary>One game on its own data folder killed again and again, its findings added to the tally.</summary>
    private static void Lane(string program, int kills, int seed, Tally tally)
    {
        var rng = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "veltaro-kill-soak-" + Guid.NewGuid().ToString("N"));
        string trace = data + ".trace";
        Directory.CreateDirectory(data);
        for (int k = 0; k < kills; k++)
        {
            int killAfterMs = 300 + rng.Next(12_000);
            bool inPlay;
            DateTime killedAt;
            File.Delete(trace);
            using (Process game = Start(program, data, "--showcase", "map", "--frames", "100000", "--save-trace", trace))
            {
                // the ages count from a game in play, its files rewritten as it plays: a kill during the start-up, which
                // a loaded machine stretches to many seconds with nothing to save, would count idle time as loss
                inPlay = WaitForPlay(data, game);
                Thread.Sleep(killAfterMs);
                killedAt = DateTime.UtcNow;
                if (!game.HasExited)
                    game.Kill();
                game.WaitForExit();
            }
            (double stampAge, double prefsAge) = SaveAges(data, killedAt);
            (double lost, double lostAny, double production) = LostPlay(trace, killedAt);
            (List<double> landing, List<double> landingCopyFirst) = Landings(trace);

            HashSet<string> unlocksBefore = StoreUnlocks(data);
            string log = Path.Combine(data, "game.log");
            if (File.Exists(log))
                File.Delete(log);
            bool checkFailed = false;
            using (Process check = Start(program, data, "--log-level", "0", "--frames", "240"))
            {
                if (!check.WaitForExit(120_000))
                {
                    check.Kill();
                    checkFailed = true;
                }
                else if (check.ExitCode != 0)
                {
                    checkFailed = true;
                }
            }
            string text = File.Exists(log) ? File.ReadAllText(log) : string.Empty;
            int errors = Count(text, "Error on read file");
            int fromCopy = Count(text, "restored from the temporary copy");
            int plots = Count(text, "the building record cannot be read");
            int keptAside = Directory.GetFiles(data, "*.damaged-*", SearchOption.AllDirectories).Length;
            (int built, int levels) = Plots(data);
            HashSet<string> unlocksAfter = StoreUnlocks(data);
            int storeDamaged = Count(text, "The store '") - Count(text, "is missing; restored");
            int storeRestored = Count(text, "restored from its copy");
            lock (tally)
            {
                tally.StoreDamaged += storeDamaged;
                tally.StoreRestored += storeRestored;
                tally.StoreUnlocksLost += unlocksBefore.Count(u => !unlocksAfter.Contains(u));
                if (unlocksBefore.Count > 0 && unlocksAfter.Count == 0)
                    tally.StoreEmptied++;
                if (!inPlay)
                {
                    tally.NotInPlay++;
                }
                else
                {
                    if (stampAge > 1.0)
                        tally.LateStamp++;
                    if (prefsAge > 1.0)
                        tally.LatePrefs++;
                    tally.WorstStamp = Math.Max(tally.WorstStamp, stampAge);
                    tally.WorstPrefs = Math.Max(tally.WorstPrefs, prefsAge);
                    tally.PrefsAges.Add(prefsAge);
                    if (lost > 1.0)
                        tally.LateLost++;
                    tally.WorstLost = Math.Max(tally.WorstLost, lost);
                    tally.WorstLostAny = Math.Max(tally.WorstLostAny, lostAny);
                    tally.Lost.Add(lost);
                    tally.ProductionWait.Add(production);
                }
                tally.Landing.AddRange(landing);
                tally.LandingCopyFirst.AddRange(landingCopyFirst);
                if (checkFailed)
                    tally.FailedChecks++;
                tally.ReadErrors += errors;
                tally.Recovered += fromCopy;
                tally.DamagedPlots += plots;
                tally.Aside += keptAside;
                if (!checkFailed && errors == 0 && plots == 0 && keptAside == 0 && !text.Contains("unreadable", StringComparison.Ordinal))
                    tally.CleanStarts++;
                tally.MaxBuilt = Math.Max(tally.MaxBuilt, built);
                tally.MaxLevels = Math.Max(tally.MaxLevels, levels);
                if (++tally.Done % 20 == 0)
                    Console.WriteLine($"  {tally.Done} kills: {tally.CleanStarts} clean starts, worst preference record age {tally.WorstPrefs:0.00} s");
            }
        }
        Directory.Delete(data, recursive: true);
        File.Delete(trace);
    }

    /// <summary>
    /// Seconds of play a kill lost, for the preference record and the worst of every record file: from the oldest change
    /// that asked for a save and had not landed in place when the game was killed (the game's save trace); and how long
    /// what production alone changed had waited for its write ("waits", landed by any later write of the file).
    /// </summary>
    private static (double Prefs, double Any, double Production) LostPlay(string trace, DateTime killedAt)
    {
        var pending = new Dictionary<string, List<long>>(StringComparer.Ordinal);
        var waiting = new Dictionary<string, long>(StringComparer.Ordinal);
        if (File.Exists(trace))
        {
            foreach (string line in File.ReadLines(trace))
            {
                string[] parts = line.Split(' ');
                if (parts.Length < 3 || !long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long at))
                    continue; // the line the kill cut short
                if (!pending.TryGetValue(parts[1], out List<long>? asked))
                    pending[parts[1]] = asked = new List<long>();
                if (parts[0] == "asked")
                {
                    asked.Add(at);
                }
                else if (parts[0] == "waits")
                {
                    waiting.TryAdd(parts[1], at);
                }
                else if (parts[0] == "landed" && parts.Length >= 4 && long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long first))
                {
                    asked.RemoveAll(t => t <= first); // the landed batch holds every change since its first
                    waiting.Remove(parts[1]);
                }
            }
        }
        double production = waiting.Values.Select(t => Math.Max(0, (killedAt - new DateTime(t, DateTimeKind.Utc)).TotalSeconds)).DefaultIfEmpty(0).Max();
        double Lost(List<long> asked) => asked.Count == 0 ? 0 : Math.Max(0, (killedAt - new DateTime(asked.Min(), DateTimeKind.Utc)).TotalSeconds);
        double prefs = pending.TryGetValue(PersistentPrefs.Identifier, out List<long>? p) ? Lost(p) : 0;
        double any = pending.Values.Select(Lost).DefaultIfEmpty(0).Max();
        return (prefs, any, production);
    }

    /// <summary>Seconds from each landed batch's first change to its landing, for the later writes and the copy-first ones.</summary>
    private static (List<double> Later, List<double> CopyFirst) Landings(string trace)
    {
        var later = new List<double>();
        var copyFirst = new List<double>();
        if (!File.Exists(trace))
            return (later, copyFirst);
        foreach (string line in File.ReadLines(trace))
        {
            string[] parts = line.Split(' ');
            if (parts.Length < 4 || parts[0] != "landed"
                || !long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long at)
                || !long.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out long first))
                continue;
            (parts.Length > 4 && parts[4] == "copy-first" ? copyFirst : later).Add((at - first) / (double)TimeSpan.TicksPerSecond);
        }
        return (later, copyFirst);
    }

    private static string Spread(List<double> seconds, string what = "batches")
    {
        if (seconds.Count == 0)
            return "none";
        seconds.Sort();
        double At(double q) => seconds[Math.Min(seconds.Count - 1, (int)(q * seconds.Count))];
        return string.Create(CultureInfo.InvariantCulture,
            $"{seconds.Count} {what}, median {At(0.5):0.00} s, 99th percentile {At(0.99):0.00} s, worst {seconds[^1]:0.00} s, over 1 s {seconds.Count(x => x > 1.0)}");
    }

    /// <summary>Longest wait for a started game to be in play.</summary>
    private const int PlayWaitMs = 120_000;

    /// <summary>
    /// Waits until the game plays: its preference record was rewritten twice since the start (the scripted session's
    /// operations write it as they go). False when that did not happen within <see cref="PlayWaitMs"/>.
    /// </summary>
    private static bool WaitForPlay(string data, Process game)
    {
        string prefs = Path.Combine(data, PrefsData.FolderName, PersistentPrefs.Identifier + PrefsData.Extension);
        DateTime started = DateTime.UtcNow;
        DateTime seen = File.Exists(prefs) ? File.GetLastWriteTimeUtc(prefs) : DateTime.MinValue;
        int rewrites = 0;
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < PlayWaitMs && !game.HasExited)
        {
            Thread.Sleep(20);
            DateTime now = File.Exists(prefs) ? File.GetLastWriteTimeUtc(prefs) : DateTime.MinValue;
            if (now > seen && now > started)
            {
                seen = now;
                if (++rewrites >= 2)
                    return true;
            }
        }
        return false;
    }

    internal static int Count(string text, string what)
    {
        int n = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>The headless game on a data folder with the arguments given, its output redirected.</summary>
    internal static ProcessStartInfo StartInfo(string program, string data, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(data);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    private static Process Start(string program, string data, params string[] args)
    {
        Process p = Process.Start(StartInfo(program, data, args))!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The module unlocks the folder's engine store holds, read as the next start reads it (from a copy of its files).</summary>
    private static HashSet<string> StoreUnlocks(string data)
    {
        string look = Path.Combine(Path.GetTempPath(), "veltaro-kill-soak-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(look);
        try
        {
            foreach (string f in Directory.GetFiles(data, EnginePrefs.FileName + "*"))
                File.Copy(f, Path.Combine(look, Path.GetFileName(f)));
            var store = new KeyValueStore(Path.Combine(look, EnginePrefs.FileName));
            var unlocks = new HashSet<string>(StringComparer.Ordinal);
            for (int m = 0; m < 64; m++)
            {
                string key = Player._moduleUnlockedKeyPrefix + m.ToString(CultureInfo.InvariantCulture);
                if (store.GetInt(key) == 1)
                    unlocks.Add(key);
            }
            return unlocks;
        }
        finally
        {
            Directory.Delete(look, recursive: true);
        }
    }

    /// <summary>Seconds between the kill and the newest stamp of the engine store, and the last write of the preference record.</summary>
    private static (double Stamp, double Prefs) SaveAges(string data, DateTime killedAt)
    {
        double stamp = 0;
        string store = Path.Combine(data, EnginePrefs.FileName);
        try
        {
            if (File.Exists(store) && JsonNode.Parse(File.ReadAllText(store))?["values"] is JsonObject values)
            {
                long newest = 0;
                foreach ((string key, JsonNode? node) in values)
                {
                    if (key.StartsWith("OFLTM", StringComparison.Ordinal) && node?["s"]?.GetValue<string>() is { } s
                        && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long b))
                        newest = Math.Max(newest, DateTime.FromBinary(b).ToUniversalTime().Ticks);
                }
                if (newest > 0)
                    stamp = Math.Max(0, (killedAt - new DateTime(newest, DateTimeKind.Utc)).TotalSeconds);
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or IOException)
        {
            stamp = double.PositiveInfinity;
        }
        string prefs = Path.Combine(data, PrefsData.FolderName, PersistentPrefs.Identifier + PrefsData.Extension);
        double prefsAge = File.Exists(prefs) ? Math.Max(0, (killedAt - File.GetLastWriteTimeUtc(prefs)).TotalSeconds) : 0;
        return (stamp, prefsAge);
    }

    /// <summary>Built plots and their levels in the saved preference record.</summary>
    internal static (int Built, int Levels) Plots(string data)
    {
        string path = Path.Combine(data, PrefsData.FolderName, PersistentPrefs.Identifier + PrefsData.Extension);
        if (!File.Exists(path))
            return (0, 0);
        byte[] bytes = File.ReadAllBytes(path);
        (int offset, int length) = PrefsData.PayloadOf(bytes);
        using BufferReader r = BufferReader.CreateMemory(bytes, offset, length);
        _ = r.ReadInt32();
        int n = r.ReadInt32();
        int built = 0, levels = 0;
        for (int i = 0; i < n; i++)
        {
            string key = r.ReadString();
            switch ((KeyData.DataType)r.ReadByte())
            {
                case KeyData.DataType.String:
                    string value = r.ReadString();
                    if (key.EndsWith(".Info", StringComparison.Ordinal) && JsonNode.Parse(value) is JsonObject o && o["factoryId"]?.GetValue<int>() > 0)
                    {
                        built++;
                        levels += o["level"]?.GetValue<int>() ?? 0;
                    }
                    break;
                case KeyData.DataType.Float:
                    _ = r.ReadSingle();
                    break;
                case KeyData.DataType.Int:
                    _ = r.ReadInt32();
                    break;
            }
        }
        return (built, levels);
    }

    /// <summary>The built game program (Release first), found from the solution folder.</summary>
    internal static string FindProgram()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
                continue;
            foreach (string configuration in new[] { "Release", "Debug" })
            {
                string dll = Path.Combine(d.FullName, "src", "Veltaro.Desktop", "bin", configuration, "net10.0", "Veltaro.Desktop.dll");
                if (File.Exists(dll))
                    return dll;
            }
            throw new InvalidOperationException("Build the game first: dotnet build -c Release src/Veltaro.Desktop");
        }
        throw new InvalidOperationException("No solution folder above " + AppContext.BaseDirectory);
    }
}
