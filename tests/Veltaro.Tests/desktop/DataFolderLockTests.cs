/*
 * Runs the built program as real child processes on one temporary data folder and judges them by
 * exit code, error output and the files left behind. Start and StartOnBus launch a process, Finish
 * drains and ends it, and WithAGamePlaying keeps a long first game alive around an action so that
 * a second start meets a folder in use. The expected codes are 0 for a game that played, 2 for a
 * folder that cannot be used and 3 for a folder already taken. The read-only test runs only where
 * its attribute has proved, by a trial mount, that such a mount works.
 */
using System.Diagnostics;

namespace Veltaro.Tests.desktop;

/// <summary>Two copies of the shipped program started as processes on one data folder: only one plays on it.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so a fresh GUID gives
    /// each case its own folder and lock.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after the test body, so the processes started on the folder must have ended by then.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Holds the folder path exactly as passed to --data. The same text is expected on the error
    /// stream and as the body of the desktop notice.
    /// </summary>
    private string Expected => $"Veltaro is already running with the data folder '{_dir}'.";

    private Process Start(params string[] args) => StartOnBus(null, args);

    /// <summary>
    /// Puts the caller's arguments after the fixed ones. Log level 0 matters: the tests count the
    /// "LogToDisk initialized" line, which the program's default level leaves out.
    /// </summary>
    private Process StartOnBus(string? bus, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { DesktopProgramTests.ProgramPath(), "--headless", "--data", _dir, "--log-level", "0" }.Concat(args))
            start.ArgumentList.Add(a);
        // A child inherits the test runner's environment, so the runner's own session bus address
        // is taken out first; only a test that brings its own bus sets one.
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (bus != null)
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        return Process.Start(start)!;
    }

    /// <summary>Runs <paramref name="during"/> while a first game plays on the folder, then kills that game.</summary>
    private void WithAGamePlaying(Action during)
    {
        using Process first = Start("--frames", "1000000");
        // Whatever fails inside, the finally block ends the game, which would otherwise run on
        // towards a million frames.
        try
        {
            string prefs = Path.Combine(_dir, "datprefs", "prefs.datps");
            string store = Path.Combine(_dir, "engine-prefs.json");
            // Both files together mean the game is playing. An early exit ends the wait too, so a
            // failed start is reported by the next check at once and not after 90 seconds.
            Assert.True(SpinWait.SpinUntil(() => (File.Exists(prefs) && File.Exists(store)) || first.HasExited, 90_000), "the first game did not start");
            Assert.False(first.HasExited, "the first game ended early");
            during();
            Assert.False(first.HasExited, "the first game was stopped by the second start");
        }
        finally
        {
            if (!first.HasExited)
                first.Kill();
            // Killing does not wait for the process to go; the folder may only be deleted once it
            // has.
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")] // as by a backup put back over the folder
    public void A_second_start_is_refused_however_the_running_games_lock_file_was_removed(string how)
    {
        WithAGamePlaying(() =>
        {
            string lockFile = Path.Combine(_dir, "veltaro.lock");
            // On Linux an open file can be deleted: the name goes while the running game keeps its
            // handle. A file then written at that path is a different one, so the refusal must
            // hold both with no lock file and with a new, empty one.
            File.Delete(lockFile);
            if (how == "replaced")
                File.WriteAllText(lockFile, string.Empty);
            using Process second = Start("--frames", "60", "--fast");
            (int code, _, string error) = Finish(second);
            Assert.Equal(3, code);
            Assert.Equal(Expected, error.Trim());
        });
    }

    [Veltaro.Tests.services.notifications.SessionBusFact]
    public void A_refused_second_start_shows_the_player_a_desktop_notice()
    {
        // Only the second start is given this bus, so a notice heard on it comes from the refused
        // program and not from the playing one.
        using var bus = new Veltaro.Tests.services.notifications.SessionBus();
        WithAGamePlaying(() =>
        {
            using Process second = StartOnBus(bus.Address, "--frames", "60", "--fast");
            (int code, _, _) = Finish(second);
            Assert.Equal(3, code);
        });
        // The notice may be heard after the sender has exited, hence the wait of up to ten
        // seconds.
        Assert.True(bus.WaitFor(b => b.Notices.Any(), 10_000), "no notice was shown");
        Veltaro.Tests.services.notifications.HeardCall notice = Assert.Single(bus.Notices);
        Assert.Equal("Veltaro", notice.Title);
        Assert.Equal(Expected, notice.Body);
    }

    [ReadOnlyMountFact]
    public void A_read_only_data_folder_says_why_it_cannot_be_used_not_that_a_game_is_running()
    {
        // a folder played before (its lock file is there), then mounted read-only in a namespace of the program's own
        using (Process played = Start("--frames", "30", "--fast"))
            Assert.Equal(0, Finish(played).Code);
        // A second path onto the same folder: it is read-only through this path, while the folder
        // itself stays writable.
        string view = Path.Combine(Path.GetTempPath(), "veltaro-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(view);
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true };
            // The "sh" after the script becomes $0, so $1 is the played folder, $2 the view and $3
            // the program. The read-only flag is put on by a remount after the bind, and exec
            // replaces the shell so that the exit code is the program's own.
            foreach (string a in new[] { "-m", "sh", "-c", "mount --bind \"$1\" \"$2\" && mount -o remount,bind,ro \"$2\" && exec dotnet \"$3\" --headless --fast --frames 30 --data \"$2\"", "sh", _dir, view, DesktopProgramTests.ProgramPath() })
                start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            (int code, _, string error) = Finish(p);
            Assert.Equal(2, code);
            Assert.StartsWith($"The data folder '{view}' cannot be used: ", error.Trim(), StringComparison.Ordinal);
            Assert.DoesNotContain("already running", error, StringComparison.Ordinal);
        }
        finally
        {
            // The mount existed only in the child's namespace, so here the view is a plain empty
            // folder and needs no recursive delete.
            Directory.Delete(view);
        }
    }

    /// <summary>
    /// Starts reading both streams before it waits, because a child blocks once a pipe nobody reads
    /// is full.
    /// </summary>
    private static (int Code, string Out, string Err) Finish(Process p)
    {
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not end");
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>
    /// Splitting gives one piece more than there are matches: "aXbX" split on "X" gives "a", "b"
    /// and "", so 3 - 1 = 2.
    /// </summary>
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
            // Taken before the second start, so a file added by the refused program would show as
            // a difference.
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
            // A hard kill gives the game no chance to clean up, which is the state the next start
            // has to cope with.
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

        // Either process may win the folder, so the codes are sorted: 3, 0 and 0, 3 both compare
        // as 0, 3.
        Assert.Equal([0, 3], ends.Select(e => e.Code).Order());
        Assert.Equal(Expected, ends.Single(e => e.Code == 3).Err.Trim());
        Assert.Equal(1, Count(ReadShared(Path.Combine(_dir, "game.log")), "LogToDisk initialized"));
    }

    private static string ReadShared(string file)
    {
        // The running game may hold the log open for writing, so this handle must allow other
        // writers or the open could fail.
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

/// <summary>A test that mounts a folder read-only in a mount namespace of its own; skipped, saying why, where it cannot.</summary>
public sealed class ReadOnlyMountFactAttribute : FactAttribute
{
    /// <summary>
    /// A static field, so the trial mount runs once per test process however many tests carry the
    /// attribute.
    /// </summary>
    private static readonly bool s_canMount = Probe();

    public ReadOnlyMountFactAttribute()
    {
        // xUnit skips a test whose Skip is set and shows the text as the reason; left null, the
        // test runs.
        if (!s_canMount)
            Skip = "no read-only bind mount can be made here (it needs unshare and the right to mount in a namespace)";
    }

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        string dir = Path.Combine(Path.GetTempPath(), "veltaro-mountprobe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Binds the folder onto itself, makes it read-only and then tries to write. The "!"
            // turns the failed touch into success, so exit code 0 means that the mounts worked and
            // the write was refused.
            foreach (string a in new[] { "-m", "sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && ! touch \"$1/x\" 2>/dev/null", "sh", dir })
                start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            // The wait comes first because ExitCode throws while the process is still running; a
            // probe that takes over ten seconds counts as no.
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when unshare cannot be started, for instance where it is not installed.
            return false;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
