using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// "--kill-soak [kills] [seed]": starts the real headless game (the built Veltaro.Desktop program) on one data
/// folder with the scripted session that builds, unlocks and levels up plots, kills it at a random moment of its play
/// (0.3 to 12.3 s after it is seen playing), then
/// starts it once more cleanly and checks what the next start found: files kept aside, record files read from
/// their copy or not at all, damaged building records, and how old the saves were at the kill (the last stamp of
/// the engine store and the last write of the preference record). Another process keeps every core busy meanwhile
/// (the bench itself with "--busy-cores"), so the ages are those of a loaded machine.
/// </summary>
internal static class KillSoak
{
    public static int Run(int kills, int seed)
    {
        using Process busy = BusyCores.StartProcess();
        try
        {
            return Soak(kills, seed);
        }
        finally
        {
            if (!busy.HasExited)
                busy.Kill();
            busy.WaitForExit();
        }
    }

    private static int Soak(int kills, int seed)
    {
        string program = FindProgram();
        var rng = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "veltaro-kill-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int cleanStarts = 0, aside = 0, readErrors = 0, recovered = 0, damagedPlots = 0, failedChecks = 0, lateStamp = 0, latePrefs = 0;
        int maxBuilt = 0, maxLevels = 0, notInPlay = 0;
        var prefsAges = new List<double>();
        double worstStamp = 0, worstPrefs = 0;
        var watch = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            int killAfterMs = 300 + rng.Next(12_000);
            bool inPlay;
            DateTime killedAt;
            using (Process game = Start(program, data, "--showcase", "map", "--frames", "100000"))
            {
                // the ages count from a game in play, its files rewritten as it plays: a kill during the start-up, which
                // a loaded machine stretches to many seconds with nothing to save, would count idle time as loss
                inPlay = WaitForPlay(data, game);
                Thread.Sleep(killAfterMs);
                if (!game.HasExited)
                    game.Kill();
                game.WaitForExit();
                killedAt = DateTime.UtcNow;
            }
            (double stampAge, double prefsAge) = SaveAges(data, killedAt);
            if (!inPlay)
            {
                notInPlay++;
            }
            else
            {
                if (stampAge > 1.0)
                    lateStamp++;
                if (prefsAge > 1.0)
                    latePrefs++;
                worstStamp = Math.Max(worstStamp, stampAge);
                worstPrefs = Math.Max(worstPrefs, prefsAge);
                prefsAges.Add(prefsAge);
            }

            string log = Path.Combine(data, "game.log");
            if (File.Exists(log))
                File.Delete(log);
            using (Process check = Start(program, data, "--log-level", "0", "--frames", "240"))
            {
                if (!check.WaitForExit(120_000))
                {
                    check.Kill();
                    failedChecks++;
                    continue;
                }
                if (check.ExitCode != 0)
                    failedChecks++;
            }
            string text = File.Exists(log) ? File.ReadAllText(log) : string.Empty;
            int errors = Count(text, "Error on read file");
            int fromCopy = Count(text, "restored from the temporary copy");
            int plots = Count(text, "the building record cannot be read");
            int keptAside = Directory.GetFiles(data, "*.damaged-*", SearchOption.AllDirectories).Length;
            readErrors += errors;
            recovered += fromCopy;
            damagedPlots += plots;
            aside += keptAside;
            if (errors == 0 && plots == 0 && keptAside == 0 && !text.Contains("unreadable", StringComparison.Ordinal))
                cleanStarts++;
            (int built, int levels) = Plots(data);
            maxBuilt = Math.Max(maxBuilt, built);
            maxLevels = Math.Max(maxLevels, levels);
            if ((k + 1) % 20 == 0)
                Console.WriteLine($"  {k + 1} kills: {cleanStarts} clean starts, {built} plots built, {levels} levels in all");
        }
        Console.WriteLine($"kill soak: {kills} kills, seed {seed}, {watch.Elapsed.TotalMinutes:0.0} min, data folder {data}, another process keeping {Environment.ProcessorCount} cores busy");
        Console.WriteLine($"  next starts without a read error, damaged plot or kept-aside file: {cleanStarts} of {kills}");
        Console.WriteLine($"  read errors {readErrors} (recovered from the copy {recovered}), damaged building records {damagedPlots}, files kept aside {aside}, failed check runs {failedChecks}");
        prefsAges.Sort();
        double median = prefsAges.Count == 0 ? 0 : prefsAges[prefsAges.Count / 2];
        Console.WriteLine($"  kills in play {kills - notInPlay} (the others ended the start-up's wait of {PlayWaitMs / 1000} s first)");
        Console.WriteLine($"  engine-store stamp older than 1 s at the kill: {lateStamp} (worst {worstStamp:0.00} s); preference record older than 1 s: {latePrefs} (median {median:0.00} s, worst {worstPrefs:0.00} s)");
        Console.WriteLine($"  most plots built {maxBuilt}, most levels in all {maxLevels}");
        Directory.Delete(data, recursive: true);
        return cleanStarts == kills && failedChecks == 0 ? 0 : 1;
    }

    /// <summary>Longest wait for a started game to be in play.</summary>
    private const int PlayWaitMs = 120_000;

    /// <summary>
    /// Waits until the game plays: its preference record was rewritten twice since the start (the production step and
    /// the stamps change it every second of play). False when that did not happen within <see cref="PlayWaitMs"/>.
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
