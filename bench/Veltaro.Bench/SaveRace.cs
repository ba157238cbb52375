using System.Diagnostics;

namespace Veltaro.Bench;

/// <summary>
/// The race case of "--fuzz-saves": two real games (the built Veltaro.Desktop program, headless, playing the scripted
/// map session) started on one fresh data folder 0 to 0.15 s apart, then a clean start that reads what they left.
/// Counts pairs where one game was refused as it should be (one line, exit code 3), pairs where both played on the
/// folder, and pairs whose next start found damage or fewer levels than the folder held.
/// </summary>
internal static class SaveRace
{
    /// <summary>Runs the pairs and prints the figures; the number of pairs that went wrong.</summary>
    public static int Run(int pairs, Random rng)
    {
        string program = KillSoak.FindProgram();
        int refused = 0, bothPlayed = 0, badRefusals = 0, damaged = 0, lost = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < pairs; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), "veltaro-save-race-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                using Process a = Start(program, data, "--showcase", "map", "--frames", "300");
                Thread.Sleep(rng.Next(151));
                using Process b = Start(program, data, "--showcase", "map", "--frames", "300");
                (int Code, string Err)[] ends = [Finish(a), Finish(b)];
                string expected = $"Veltaro is already running with the data folder '{data}'.";
                int played = ends.Count(e => e.Code == 0);
                if (played == 2)
                    bothPlayed++;
                else if (played == 1 && ends.Any(e => e.Code == 3 && e.Err.Trim() == expected))
                    refused++;
                else
                    badRefusals++;

                (_, int levelsBefore) = KillSoak.Plots(data);
                string log = Path.Combine(data, "game.log");
                using Process check = Start(program, data, "--log-level", "0", "--frames", "240");
                (int checkCode, _) = Finish(check);
                string text = File.Exists(log) ? File.ReadAllText(log) : string.Empty;
                bool readErrors = KillSoak.Count(text, "Error on read file") > 0
                    || Directory.GetFiles(data, "*.damaged-*", SearchOption.AllDirectories).Length > 0;
                (_, int levelsAfter) = KillSoak.Plots(data);
                if (readErrors || checkCode != 0)
                    damaged++;
                if (levelsAfter < levelsBefore)
                    lost++;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine($"save race: {pairs} pairs of games on one folder, 0-0.15 s apart, {watch.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"  second game refused with its one line: {refused}; both played on the folder: {bothPlayed}; other ends: {badRefusals}");
        Console.WriteLine($"  next start found damage: {damaged}; found fewer levels than the folder held: {lost}");
        return bothPlayed + badRefusals + damaged + lost;
    }

    private static Process Start(string program, string data, params string[] args) =>
        Process.Start(KillSoak.StartInfo(program, data, args))!;

    private static (int Code, string Err) Finish(Process p)
    {
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill();
            p.WaitForExit();
            return (-1, "did not end");
        }
        _ = output.Result;
        return (p.ExitCode, err.Result);
    }
}
