using System.Diagnostics;

namespace Veltaro.Tests.desktop;

/// <summary>Two copies of the shipped program started as processes on one data folder: only one plays on it.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Expected => $"Veltaro is already running with the data folder '{_dir}'.";

    private Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { DesktopProgramTests.ProgramPath(), "--headless", "--data", _dir, "--log-level", "0" }.Concat(args))
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static (int Code, string Out, string Err) Finish(Process p)
    {
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, output.Result, err.Result);
    }

    private static int Count(string text, string what) => text.Split(what).Length - 1;

    /// <summary>The folder's files, less the passing temporary copies of the running game's atomic writes.</summary>
    private string[] Files() =>
        Directory.GetFiles(_dir).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).Order().ToArray();

    [Fact]
    public void A_second_start_on_a_folder_in_use_says_so_in_one_line_exits_non_zero_and_writes_nothing_then_a_killed_game_leaves_it_free()
    {
        string log = Path.Combine(_dir, "game.log");
        string prefs = Path.Combine(_dir, "datprefs", "prefs.datps");
        using Process first = Start("--frames", "1000000");
        try
        {
            // the first game is playing: it has written its preference record and its engine store
            string store = Path.Combine(_dir, "engine-prefs.json");
            Assert.True(SpinWait.SpinUntil(() => (File.Exists(prefs) && File.Exists(store)) || first.HasExited, 90_000), "the first game did not start");
            Assert.False(first.HasExited, "the first game ended early");
            string[] before = Files();

            using Process second = Start("--frames", "60", "--fast");
            (int code, string output, string error) = Finish(second);

            Assert.Equal(3, code);
            Assert.Equal(Expected, error.Trim());
            Assert.Equal(string.Empty, output);
            Assert.False(first.HasExited, "the first game was stopped by the second start");
            // the refused start made no file and never opened the log: one start is logged, the first game's
            Assert.Equal(before, Files());
            Assert.Equal(1, Count(ReadShared(log), "LogToDisk initialized"));
        }
        finally
        {
            if (!first.HasExited)
                first.Kill();
            first.WaitForExit();
        }

        // killed, the first game holds nothing: the next start plays
        using Process next = Start("--frames", "30", "--fast");
        (int nextCode, _, string nextError) = Finish(next);
        Assert.Equal(0, nextCode);
        Assert.DoesNotContain("already running", nextError, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_games_started_together_on_one_folder_leave_one_playing_and_refuse_the_other()
    {
        using Process a = Start("--frames", "120", "--fast");
        using Process b = Start("--frames", "120", "--fast");
        (int Code, string Out, string Err)[] ends = [Finish(a), Finish(b)];

        Assert.Equal([0, 3], ends.Select(e => e.Code).Order());
        Assert.Equal(Expected, ends.Single(e => e.Code == 3).Err.Trim());
        Assert.Equal(1, Count(ReadShared(Path.Combine(_dir, "game.log")), "LogToDisk initialized"));
    }

    private static string ReadShared(string file)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
