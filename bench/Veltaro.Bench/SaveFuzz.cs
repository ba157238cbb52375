using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>
/// "--fuzz-saves [cases] [seed]": damages real save files (the preference record, the same record written before
/// the format mark and the checksum trailer existed, and the engine store) by truncation, bit flips, garbage, huge
/// lengths and zeros over the end (16 B to 4 KB), and reads each through the game's own readers. Counts crashes,
/// hangs, detected damage (always logged), damage recovered from the good "~" copy, and damage no reader could see.
/// Then starts pairs of the real game on one data folder a moment apart (<see cref="SaveRace"/>).
/// </summary>
internal static class SaveFuzz
{
    private const int HangMs = 10_000;

    private sealed class Counts
    {
        public int Cases, Crashes, Hangs, Identical, Detected, DetectedUnlogged, Recovered, RecoveryMissed, KeptAside, Undetected, UndetectedChanged;
        public int Resets; // a store read with none of its values left
    }

    public static int Run(int cases, int seed)
    {
        Log.ConsoleEnabled = false;
        var rng = new Random(seed);
        var errors = new List<string>();
        Log.MessageLogged += (kind, text, _) =>
        {
            if (kind is LogKind.Error or LogKind.Exception or LogKind.Warning)
            {
                lock (errors)
                    errors.Add(text);
            }
        };
        PrefsData.ReadRetryDelayMs = 0;
        var counts = new Dictionary<string, Counts>
        {
            ["prefs"] = new(), ["prefs (no trailer)"] = new(), ["engine store"] = new(), ["store, one entry"] = new(), ["prefs, zero tail"] = new(), ["no trailer, zero tail"] = new(),
        };
        using var host = new TestHost();
        string dir = Path.Combine(Application.persistentDataPath, PrefsData.FolderName);
        Directory.CreateDirectory(dir);
        (byte[] prefs, Dictionary<string, string> prefsValues) = RealPrefs();
        // the same record as a game before the format mark and the trailer wrote it
        byte[] legacy = prefs[..^PrefsData.TrailerLength];
        BinaryPrimitives.WriteInt64BigEndian(legacy, PrefsData.Header);
        byte[] store = RealStore(host.DataFolder);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < cases; i++)
        {
            int target = rng.Next(16);
            string kind = target switch
            {
                < 5 => "prefs",
                < 6 => "prefs (no trailer)",
                < 10 => "engine store",
                < 12 => "store, one entry",
                < 15 => "prefs, zero tail",
                _ => "no trailer, zero tail",
            };
            bool isStore = kind is "engine store" or "store, one entry";
            byte[] good = kind is "prefs" or "prefs, zero tail" ? prefs : isStore ? store : legacy;
            byte[] bad = kind.EndsWith("zero tail", StringComparison.Ordinal) ? ZeroTail(good, rng)
                : kind == "store, one entry" ? OneEntry(good, rng) : Damage(good, rng, isStore);
            // the store's whole copy is there as after any write, or gone too (a store written before it had one)
            bool withCopy = rng.Next(2) == 0;
            Counts c = counts[kind];
            c.Cases++;
            lock (errors)
                errors.Clear();
            foreach (string f in Directory.GetFiles(dir))
                File.Delete(f);
            foreach (string f in Directory.GetFiles(host.DataFolder, EnginePrefs.FileName + "*"))
                File.Delete(f);

            Dictionary<string, string>? read = null;
            Exception? crash = null;
            var reader = new Thread(() =>
            {
                try
                {
                    read = isStore ? ReadStore(host.DataFolder, bad, withCopy ? good : null) : ReadPrefs(dir, bad, withCopy ? good : null);
                }
                catch (Exception e)
                {
                    crash = e;
                }
            }, 16 * 1024 * 1024) { IsBackground = true };
            reader.Start();
            if (!reader.Join(HangMs))
            {
                c.Hangs++;
                continue;
            }
            if (crash != null)
            {
                c.Crashes++;
                Console.WriteLine($"crash in case {i} ({kind}): {crash.GetType().Name}: {crash.Message}");
                continue;
            }
            bool logged;
            lock (errors)
                logged = errors.Count > 0;
            bool asideNow = Directory.GetFiles(isStore ? host.DataFolder : dir, "*.damaged-*").Length > 0;
            if (bad.AsSpan().SequenceEqual(good))
            {
                c.Identical++;
                continue;
            }
            Dictionary<string, string> expected = isStore ? StoreValues(good, host.DataFolder) : prefsValues;
            bool same = read != null && Same(read, expected);
            if (isStore && read != null && read.Values.All(v => v.StartsWith("False:", StringComparison.Ordinal)))
                c.Resets++;
            if (logged || asideNow)
            {
                c.Detected++;
                if (!logged)
                    c.DetectedUnlogged++;
                if (asideNow)
                    c.KeptAside++;
                if (withCopy)
                {
                    if (same)
                        c.Recovered++;
                    else
                        c.RecoveryMissed++;
                }
            }
            else
            {
                c.Undetected++;
                if (!same)
                    c.UndetectedChanged++;
            }
        }
        Console.WriteLine($"save fuzz: {cases} cases, seed {seed}, {watch.Elapsed.TotalSeconds:0.0} s");
        Console.WriteLine("reader                cases  crashes  hangs  unchanged  detected  (unlogged)  kept aside  recovered  copy unused  undetected  (read differently)  all values lost");
        foreach ((string name, Counts c) in counts)
        {
            Console.WriteLine($"{name,-20} {c.Cases,6} {c.Crashes,8} {c.Hangs,6} {c.Identical,10} {c.Detected,9} {c.DetectedUnlogged,11} {c.KeptAside,11} {c.Recovered,10} {c.RecoveryMissed,12} {c.Undetected,11} {c.UndetectedChanged,19} {c.Resets,16}");
        }
        // the store is checked as the records are: no damage read differently without a word, and one bad entry never
        // costs the others
        int bad2 = counts.Values.Sum(c => c.Crashes + c.Hangs + c.DetectedUnlogged + c.RecoveryMissed)
            + counts["prefs, zero tail"].UndetectedChanged + counts["no trailer, zero tail"].UndetectedChanged
            + counts["engine store"].UndetectedChanged + counts["store, one entry"].UndetectedChanged + counts["store, one entry"].Resets;
        Console.WriteLine($"engine store: silent losses {counts["engine store"].UndetectedChanged + counts["store, one entry"].UndetectedChanged}; whole-store resets from one bad entry {counts["store, one entry"].Resets}");
        Console.WriteLine($"silent losses of the zero-filled tails: {counts["prefs, zero tail"].UndetectedChanged + counts["no trailer, zero tail"].UndetectedChanged}; intact copies left unused: {counts.Values.Sum(c => c.RecoveryMissed)}");
        bad2 += SaveRace.Run(RacePairs, rng);
        return bad2 == 0 ? 0 : 1;
    }

    /// <summary>Pairs of real games started on one data folder by the race case.</summary>
    private const int RacePairs = 16;

    /// <summary>Zeros over the last 16 bytes to 4 KB (a file extended but never filled before a crash).</summary>
    private static byte[] ZeroTail(byte[] good, Random rng)
    {
        byte[] b = (byte[])good.Clone();
        int n = Math.Min(b.Length, 16 + rng.Next(4096 - 16 + 1));
        Array.Clear(b, b.Length - n, n);
        return b;
    }

    /// <summary>A preference record like a played game's: money, counters, building records, flags.</summary>
    private static (byte[] Bytes, Dictionary<string, string> Values) RealPrefs()
    {
        PreferencesFactory.Unload();
        PersistentPrefs table = PreferencesFactory.Table;
        table.SetString("MN70002.Value", "AYagAA==");
        table.SetInt("TimesGamePlayed", 12);
        table.SetFloat("music", 0.75f);
        for (int plot = 0; plot < 12; plot++)
        {
            string id = (20201 + plot).ToString(CultureInfo.InvariantCulture);
            table.SetString("DD" + id + ".Info",
                "{\"countryId\":60002,\"deedId\":" + id + ",\"factoryId\":40202,\"recipeId\":80203,\"level\":4,\"star\":0,\"lastTime\":5000000,\"leaderId\":0," +
                "\"state\":0,\"nextRecipeId\":0,\"nextMaterials\":[],\"nextProducts\":[{\"productId\":30202,\"amount\":\"42\"}],\"nextTime\":5008000,\"lastCycle\":8000,\"produceState\":2}");
            table.SetInt("DD" + id + ".Unlock", 1);
        }
        table.Save();
        PrefsData.FlushAll();
        byte[] bytes = File.ReadAllBytes(table.prefs.path);
        Dictionary<string, string> values = TableValues(table);
        PreferencesFactory.Unload();
        return (bytes, values);
    }

    private static Dictionary<string, string> TableValues(PersistentPrefs table) =>
        table.Keys().ToDictionary(k => k, k => table.TypeOf(k) + ":" + table.GetString(k, "") + ":" + table.GetInt(k, 0) + ":" + table.GetFloat(k, 0).ToString("R", CultureInfo.InvariantCulture), StringComparer.Ordinal);

    private static Dictionary<string, string>? ReadPrefs(string dir, byte[] bad, byte[]? copy)
    {
        string path = Path.Combine(dir, PersistentPrefs.Identifier + PrefsData.Extension);
        File.WriteAllBytes(path, bad);
        if (copy != null)
            File.WriteAllBytes(path + PrefsData.TempSuffix, copy);
        var table = new PersistentPrefs();
        return TableValues(table);
    }

    private static byte[] RealStore(string folder)
    {
        string path = Path.Combine(folder, EnginePrefs.FileName);
        var s = new KeyValueStore(path);
        s.SetString("OFLTM", DateTime.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture));
        s.SetString("OFLTM60002", DateTime.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture));
        s.SetString("OFLGT60002", "123456");
        s.SetInt("c.today_1", 3);
        s.SetFloat("volume", 0.5f);
        s.SetString("today", "261218");
        s.Flush();
        return File.ReadAllBytes(path);
    }

    private static Dictionary<string, string> StoreValues(byte[] file, string folder)
    {
        string path = Path.Combine(folder, "reference.json");
        File.WriteAllBytes(path, file);
        Dictionary<string, string> v = Values(new KeyValueStore(path));
        File.Delete(path);
        return v;
    }

    private static Dictionary<string, string> Values(KeyValueStore s)
    {
        string[] keys = ["OFLTM", "OFLTM60002", "OFLGT60002", "c.today_1", "volume", "today"];
        return keys.ToDictionary(k => k, k => s.HasKey(k) + ":" + s.GetString(k, "") + ":" + s.GetInt(k, 0) + ":" + s.GetFloat(k, 0).ToString("R", CultureInfo.InvariantCulture), StringComparer.Ordinal);
    }

    private static Dictionary<string, string>? ReadStore(string folder, byte[] bad, byte[]? copy)
    {
        string path = Path.Combine(folder, EnginePrefs.FileName);
        File.WriteAllBytes(path, bad);
        if (copy != null)
            File.WriteAllBytes(path + KeyValueStore.CopySuffix, copy);
        return Values(new KeyValueStore(path));
    }

    /// <summary>
    /// One entry of the store damaged: its value of the wrong kind, a huge number, or the entry twice (a file cut short,
    /// which loses what follows the cut where no copy is left, is among the "engine store" damages).
    /// </summary>
    private static byte[] OneEntry(byte[] good, Random rng)
    {
        string s = Encoding.UTF8.GetString(good);
        string[] names = ["OFLTM", "OFLTM60002", "OFLGT60002", "c.today_1", "volume", "today"];
        string name = names[rng.Next(names.Length)];
        int open = s.IndexOf('{', s.IndexOf("\"" + name + "\": {", StringComparison.Ordinal));
        int close = s.IndexOf('}', open);
        string entry = s[open..(close + 1)];
        string damaged = rng.Next(3) switch
        {
            // the wrong kind: a number as text, a text as a number
            0 => System.Text.RegularExpressions.Regex.Replace(entry, "\"(i|f|s)\": (\"[^\"]*\"|-?[0-9]+)",
                m => m.Groups[2].Value.StartsWith('"') ? "\"" + m.Groups[1].Value + "\": 5" : "\"" + m.Groups[1].Value + "\": \"" + m.Groups[2].Value + "\""),
            1 => "{ \"i\": 99999999999999999999999999999 }",
            _ => entry + ", \"" + name + "\": " + entry, // the name twice
        };
        return Encoding.UTF8.GetBytes(s[..open] + damaged + s[(close + 1)..]);
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out string? v) && v == p.Value);

    /// <summary>One damage: a truncation, one to three bit flips, garbage, or a huge length or count.</summary>
    private static byte[] Damage(byte[] good, Random rng, bool text)
    {
        switch (rng.Next(4))
        {
            case 0:
                return good[..rng.Next(good.Length)];
            case 1:
            {
                byte[] b = (byte[])good.Clone();
                int flips = 1 + rng.Next(3);
                for (int f = 0; f < flips; f++)
                {
                    int bit = rng.Next(b.Length * 8);
                    b[bit / 8] ^= (byte)(1 << (bit % 8));
                }
                return b;
            }
            case 2:
            {
                byte[] b = new byte[rng.Next(1, 4096)];
                rng.NextBytes(b);
                if (rng.Next(2) == 0 && !text && b.Length >= 8)
                    BinaryPrimitives.WriteInt64BigEndian(b, PrefsData.Header); // garbage behind a good header
                return b;
            }
            default:
                return text ? HugeText(good, rng) : HugeLength(good, rng);
        }
    }

    /// <summary>The entry count or a string length replaced by a huge value.</summary>
    private static byte[] HugeLength(byte[] good, Random rng)
    {
        byte[] b = (byte[])good.Clone();
        if (rng.Next(3) == 0)
        {
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(12), rng.Next(2) == 0 ? int.MaxValue : -1); // the entry count
            return b;
        }
        int at = 16 + rng.Next(b.Length - 24);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), 0xFFFF);
        return b;
    }

    /// <summary>A huge number, a deep nesting or a name written twice in the store's text.</summary>
    private static byte[] HugeText(byte[] good, Random rng)
    {
        string s = Encoding.UTF8.GetString(good);
        switch (rng.Next(3))
        {
            case 0:
                return Encoding.UTF8.GetBytes(s.Replace("\"i\": 3", "\"i\": 99999999999999999999999999999", StringComparison.Ordinal));
            case 1:
                return Encoding.UTF8.GetBytes(s.Replace("\"values\": {", "\"values\": {\"deep\": " + new string('[', 20_000) + new string(']', 20_000) + ",", StringComparison.Ordinal));
            default:
                int at = s.IndexOf("\"today\"", StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(s.Insert(at, "\"today\": { \"s\": \"991231\" },"));
        }
    }
}
