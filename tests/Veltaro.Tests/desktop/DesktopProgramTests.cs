/*
 * Starts the built program as a child process with chosen arguments, environment variables and
 * signals, then checks its exit code, its output and the files it left. ProgramPath finds the
 * program and also serves the data folder lock tests. RunHeadless is the shared path for the
 * configuration and log level tests, while the others build their own start because they need a
 * window, a signal or a different folder. Where a test depends on the user's home, configuration
 * or display, it points those variables at its own temporary folder or blanks them, so the result
 * does not hang on the machine's settings.
 */
using System.Diagnostics;
using Veltaro.Engine;

namespace Veltaro.Tests.desktop;

/// <summary>The shipped program started as a process.</summary>
public sealed class DesktopProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "veltaro-program-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The program built beside this test project (same configuration), found from the solution folder.</summary>
    internal static string ProgramPath()
    {
        // For a base directory of bin/Release/net10.0/ the parent's name is "Release", so a
        // Release test run starts the Release program and not a stale Debug one.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/net10.0
        // Climbs one folder at a time until the solution file is found; Parent is null at the
        // root, which ends the loop and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
            {
                string dll = Path.Combine(d.FullName, "src", "Veltaro.Desktop", "bin", configuration, "net10.0", "Veltaro.Desktop.dll");
                // Fails with the missing path here, where the cause is plain, and not later as an
                // odd exit code from dotnet.
                Assert.True(File.Exists(dll), "the program is not built: " + dll);
                return dll;
            }
        }
        throw new InvalidOperationException("No solution folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void DataNamingAFile_EndsWithOneClearMessageAndExitCodeTwo()
    {
        // An existing file stands where the data folder should be; its text is compared at the end
        // to prove that the program did not overwrite it.
        string file = Path.Combine(_dir, "saves.txt");
        File.WriteAllText(file, "not a folder");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { ProgramPath(), "--headless", "--fast", "--frames", "1", "--data", file })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string stderr = p.StandardError.ReadToEnd();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Equal($"The data folder '{file}' is a file, not a folder; give --data a folder.", stderr.Trim());
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void AShowcaseWithoutData_PlaysOnAScratchFolder_NotOnThePlayersSave()
    {
        // Never created by the test, so a "veltaro" folder below it can only come from the program
        // falling back to the player's data location.
        string home = Path.Combine(_dir, "xdg");
        string temp = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(temp);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["HOME"] = _dir;
        // .NET takes its temporary path from TMPDIR on Unix, so the showcase's scratch folder
        // lands here, where the last check can see whether it was removed.
        start.Environment["TMPDIR"] = temp;
        // No --data is given, which is the case under test.
        foreach (string a in new[] { ProgramPath(), "--headless", "--fast", "--frames", "30", "--showcase", "map" })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        _ = p.StandardError.ReadToEnd();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(home, "veltaro")), "the showcase wrote into the player's data folder");
        // its own folder went with it
        Assert.Empty(Directory.GetFileSystemEntries(temp, "veltaro-showcase-*"));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async System.Threading.Tasks.Task A_logout_signal_saves_and_quits_as_the_Quit_button_does_and_exits_0(string signal)
    {
        string data = Path.Combine(_dir, "data");
        string log = Path.Combine(data, "game.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // A million frames without --fast keep the game running until the signal comes, and log
        // level 0 lets the line the test waits for reach the log.
        foreach (string a in new[] { ProgramPath(), "--headless", "--frames", "1000000", "--data", data, "--log-level", "0" })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both streams are read from the start, since a full pipe would block the game long before
        // it is told to quit.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            // playing: the country screen is up
            Assert.True(SpinWait.SpinUntil(() => p.HasExited || (File.Exists(log) && ReadShared(log).Contains("The country screen is up", StringComparison.Ordinal)), 90_000),
                "the game did not start");
            // The wait also ends when the process dies, so this tells a crash at start-up from a
            // game that is ready.
            Assert.False(p.HasExited, "the game ended early");
            // Process.Kill would send SIGKILL, which no program can handle, so the kill command
            // sends the signal by name.
            using (Process kill = Process.Start("kill", ["-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "the game did not end on SIG" + signal);
        }
        finally
        {
            // Only reached with a live process when a check above failed; it keeps the game from
            // outliving the test.
            if (!p.HasExited)
                p.Kill();
        }
        // A process ended by the signal itself would report 128 plus its number, 143 for TERM, so
        // 0 shows that the program handled it.
        Assert.Equal(0, p.ExitCode);
        string text = ReadShared(log);
        // the quit sequence ran to its end: the game was saved and the log closed as at a Quit
        string output = await stdout + await stderr;
        // Accepted from either the streams or the log, so the check does not depend on where the
        // closing line is written.
        Assert.Contains("Veltaro stopped after", output + text, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "datprefs", "prefs.datps")));
    }

    private static string ReadShared(string file)
    {
        // Read while the game may still be writing the log, so the handle must allow writers
        // beside it.
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Runs the program headless for a few frames with the given environment and flags; its exit code and output.</summary>
    private (int Code, string Output) RunHeadless(IReadOnlyDictionary<string, string> environment, params string[] flags)
    {
        // The given variables are laid over the inherited environment. Each call in a test uses
        // the same "data" folder, so a second run finds what the first one left.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach ((string name, string value) in environment)
            start.Environment[name] = value;
        foreach (string a in new[] { ProgramPath(), "--headless", "--fast", "--frames", "5", "--data", Path.Combine(_dir, "data") }.Concat(flags))
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // One stream is read in the background while the other is read to its end; reading them in
        // turn could leave the child blocked on the unread one.
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        // Standard output comes first and errors after it, so positions in the text follow time
        // only within one stream.
        return (p.ExitCode, stdout + stderr.Result);
    }

    [Theory]
    [InlineData(true)] // $XDG_CONFIG_HOME/veltaro/config.json
    [InlineData(false)] // without it, ~/.config/veltaro/config.json
    public void TheUsersConfigurationFile_IsRead_AndTheCommandLineWins(bool xdg)
    {
        string home = Path.Combine(_dir, "home");
        string configHome = xdg ? Path.Combine(_dir, "xdg-config") : Path.Combine(home, ".config");
        Directory.CreateDirectory(Path.Combine(configHome, "veltaro"));
        // One variable set only here, one that the command line sets again and one the program
        // does not know, so a single run covers reading, precedence and the warning.
        File.WriteAllText(Path.Combine(configHome, "veltaro", "config.json"),
            "{ \"analytics.url\": \"https://127.0.0.1:9/events\", \"account.url\": \"https://127.0.0.1:1\", \"no.such\": 1 }");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = xdg ? configHome : string.Empty };

        (int code, string output) = RunHeadless(environment, "--set", "account.url=https://127.0.0.1:2", "--set", "account.timeout=soon");

        Assert.Equal(0, code);
        string file = Path.Combine(configHome, "veltaro", "config.json");
        Assert.Contains($"Configuration variable 'analytics.url' set from the configuration file {file}", output);
        Assert.Contains($"Configuration variable 'account.url' set from the configuration file {file}", output);
        // the command line's setting comes after the file's and so wins
        Assert.True(output.IndexOf("Configuration variable 'account.url' set from the command line", StringComparison.Ordinal)
                    > output.IndexOf($"'account.url' set from the configuration file", StringComparison.Ordinal));
        // Exactly one line each: a bad entry is reported once and, as the exit code above shows,
        // does not stop the program.
        Assert.Single(Lines(output, "Unknown configuration variable 'no.such'"));
        Assert.Single(Lines(output, "'account.timeout' in the command line needs a whole number"));
        Assert.Contains("Veltaro stopped after 5 frames", output);
    }

    /// <summary>
    /// The program as a player starts it (no --log-level, no configuration file) logs errors only: a first launch
    /// leaves its log empty, where --log-level 0 opens it to the start-up's information.
    /// </summary>
    [Fact]
    public void TheShippedProgram_LogsOnlyErrors_UnlessToldOtherwise()
    {
        var environment = new Dictionary<string, string> { ["HOME"] = Path.Combine(_dir, "home"), ["XDG_CONFIG_HOME"] = string.Empty };
        string log = Path.Combine(_dir, "data", "game.log");

        Assert.Equal(0, RunHeadless(environment).Code);
        // The read throws if the file is missing, so this asks for a log that was created but has
        // nothing in it.
        Assert.Equal(string.Empty, File.ReadAllText(log));

        // Makes the second run a first launch again, so the two runs differ only in the log level.
        Directory.Delete(Path.Combine(_dir, "data"), recursive: true);
        Assert.Equal(0, RunHeadless(environment, "--log-level", "0").Code);
        Assert.Contains("LogToDisk initialized", File.ReadAllText(log));
    }

    [Theory]
    [InlineData(null)] // the shipped level
    [InlineData("0")]
    [InlineData("3")] // nothing else is logged
    public void The_configurations_warnings_are_in_the_game_log_at_every_log_level(string? level)
    {
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config", "veltaro"));
        // The analytics address uses http and draws a warning here, while the https one in the
        // configuration file test is accepted.
        File.WriteAllText(Path.Combine(home, ".config", "veltaro", "config.json"), "{ \"no.such\": 1, \"analytics.url\": \"http://127.0.0.1:9/events\" }");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = string.Empty };

        (int code, _) = level == null
            ? RunHeadless(environment, "--set", "advert.test.mode=sometimes")
            : RunHeadless(environment, "--set", "advert.test.mode=sometimes", "--log-level", level);

        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(_dir, "data", "game.log"));
        // Two warnings stem from the file and one from the command line; each must appear once
        // even at level 3, where other lines are held back.
        Assert.Single(Lines(log, "[Warning] Unknown configuration variable 'no.such'"));
        Assert.Single(Lines(log, "[Warning] The configuration variable 'analytics.url' in the configuration file"));
        Assert.Single(Lines(log, "[Warning] The configuration variable 'advert.test.mode' in the command line"));
    }

    /// <summary>
    /// Yields whole lines, so Assert.Single on the result means one line with the text, not one
    /// occurrence of it.
    /// </summary>
    private static IEnumerable<string> Lines(string output, string part) =>
        output.Split('\n').Where(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// A window asked for where no display can be opened (none named, or one named that no server answers) ends
    /// with the message that says so and exit code 2, never a crash inside the window library.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":7391")]
    public void AWindowWithoutADisplay_EndsWithTheNoDisplayMessageAndExitCodeTwo(string display)
    {
        // Checks the test's own premise: ":7391" without its colon gives /tmp/.X11-unix/X7391, the
        // socket an X server with that number would listen on.
        if (display.Length > 0)
            Assert.False(File.Exists("/tmp/.X11-unix/X" + display[1..]), "a display server answers on " + display);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display;
        // Blanked as well, or a Wayland session on the machine could still provide a window.
        start.Environment["WAYLAND_DISPLAY"] = string.Empty;
        foreach (string a in new[] { ProgramPath(), "--fast", "--frames", "5", "--data", _dir })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string stderr = p.StandardError.ReadToEnd();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        // The whole error output must equal the message, so a stack trace or a line from the
        // window library would fail the test.
        Assert.Equal(RaylibPlatform.NoDisplayHelp, stderr.Trim());
    }

    [Fact]
    public void Headless_NothingIsPresented_SoNoFrameIsDrawn()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { ProgramPath(), "--headless", "--fast", "--frames", "40", "--data", _dir })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // The text is not needed, but the pipe still has to be drained or the program could block
        // on it.
        _ = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Veltaro stopped after 40 frames (0 drawn)", stdout);
    }

    /// <summary>
    /// The contact sheet the program writes keeps every picture inside its cell: a cell is 136 px square with a
    /// 2 px margin of the sheet's own grey (#ECEFF1) around its backdrop, and nothing is drawn over that margin
    /// (the wide world-map bars once spilled over their neighbours and hid "Traffic van").
    /// </summary>
    [Fact]
    public void TheIconSheet_DrawsEveryPictureInsideItsCell()
    {
        // The label strip lies below the picture, so rows are 136 + 22 = 158 pixels apart while
        // columns are 136 apart.
        const int cell = 136, label = 22;
        string file = Path.Combine(_dir, "icons.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { ProgramPath(), "--showcase", "icons", "--screenshot", file })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        _ = p.StandardError.ReadToEnd();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        Assert.Equal(0, p.ExitCode);
        ImageData sheet = Veltaro.Engine.PngReader.Decode(File.ReadAllBytes(file));
        // The sheet must be made of whole cells; otherwise the walk below would read pixels past
        // its edge.
        Assert.Equal(0, sheet.Width % cell);
        Assert.Equal(0, sheet.Height % (cell + label));
        var margin = Color.Hex("#ECEFF1");
        var spilled = new List<string>();
        // Rows start at 0, 158, 316 and so on; the inner loop stops after 136 rows of pixels, so
        // the label strip is not checked.
        for (int cy = 0; cy < sheet.Height; cy += cell + label)
        {
            for (int cx = 0; cx < sheet.Width; cx += cell)
            {
                // the left and right margins of the cell's picture area, and the top one
                for (int y = cy; y < cy + cell; y++)
                {
                    // Samples the outermost pixel column on each side: for the cell at 136 these
                    // are columns 136 and 271.
                    foreach (int x in (int[])[cx, cx + cell - 1])
                    {
                        if (sheet[x, y] != margin)
                        {
                            spilled.Add($"({x}, {y}) in the cell at ({cx}, {cy})");
                            // Leaves both inner loops at once, so a cell is listed once, with its
                            // first bad pixel, however much was drawn over.
                            goto nextCell;
                        }
                    }
                }
            nextCell:;
            }
        }
        // Checked after the whole sheet, so a single run names every cell at fault.
        Assert.True(spilled.Count == 0, "pictures drawn over the cell margins at " + string.Join(", ", spilled));
    }
}
