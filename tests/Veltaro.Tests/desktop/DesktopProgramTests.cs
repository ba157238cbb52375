using System.Diagnostics;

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
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<configuration>/net10.0
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
            {
                string dll = Path.Combine(d.FullName, "src", "Veltaro.Desktop", "bin", configuration, "net10.0", "Veltaro.Desktop.dll");
                Assert.True(File.Exists(dll), "the program is not built: " + dll);
                return dll;
            }
        }
        throw new InvalidOperationException("No solution folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void DataNamingAFile_EndsWithOneClearMessageAndExitCodeTwo()
    {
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
        string home = Path.Combine(_dir, "xdg");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["HOME"] = _dir;
        foreach (string a in new[] { ProgramPath(), "--headless", "--fast", "--frames", "30", "--showcase", "map" })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        _ = p.StandardError.ReadToEnd();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.False(Directory.Exists(Path.Combine(home, "veltaro")), "the showcase wrote into the player's data folder");
    }
}
