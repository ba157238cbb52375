using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Veltaro.Bench;

/// <summary>
/// The shipped program started as a player starts it, in a fresh process on a fresh data folder: the Release build
/// that <c>dotnet run -c Release --project src/Veltaro.Desktop</c> runs, or a published build (with precompiled code)
/// when VELTARO_PROGRAM names its folder or its program. It says when its country map takes input.
/// </summary>
internal sealed partial class ShippedProgram : IDisposable
{
    private const string ReadyLine = "The country map takes input";

    private readonly Process _process;
    private readonly string _data;
    private readonly TaskCompletionSource<double> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch _sinceExec;

    private ShippedProgram(bool window, string? program, string? save)
    {
        _data = Path.Combine(Path.GetTempPath(), "veltaro-bench-program-" + Guid.NewGuid().ToString("N"));
        if (save != null)
            CopyFolder(save, _data);
        (string file, string? dll) = Program(program);
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll != null)
            start.ArgumentList.Add(dll);
        if (!window)
            start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(_data);
        _sinceExec = Stopwatch.StartNew();
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                _ready.TrySetException(new InvalidOperationException("the program ended before its map took input"));
                return;
            }
            Match m = ReadyPattern().Match(e.Data);
            if (m.Success)
                _ready.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    [GeneratedRegex(ReadyLine + @" (\d+) ms after the process started")]
    private static partial Regex ReadyPattern();

    /// <summary>Which program the figures are of: "Release build" or "published build in DIR".</summary>
    public static string Describe()
    {
        (string file, string? dll) = Program();
        return dll != null ? "Release build " + dll : "published build " + file;
    }

    private static (string File, string? Dll) Program(string? program = null)
    {
        string? named = program ?? Environment.GetEnvironmentVariable("VELTARO_PROGRAM");
        if (!string.IsNullOrEmpty(named))
        {
            string exe = Directory.Exists(named) ? Path.Combine(named, "Veltaro.Desktop") : named;
            if (!File.Exists(exe))
                throw new FileNotFoundException("VELTARO_PROGRAM names no program: " + exe);
            return exe.EndsWith(".dll", StringComparison.Ordinal) ? ("dotnet", exe) : (exe, null);
        }
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string dll = Path.Combine(d.FullName, "src", "Veltaro.Desktop", "bin", "Release", "net10.0", "Veltaro.Desktop.dll");
            if (File.Exists(Path.Combine(d.FullName, "Veltaro.slnx")))
                return File.Exists(dll) ? ("dotnet", dll) : throw new FileNotFoundException("build it first: dotnet build -c Release src/Veltaro.Desktop", dll);
        }
        throw new DirectoryNotFoundException("no solution folder above " + AppContext.BaseDirectory);
    }

    public static ShippedProgram Start(bool window) => new(window, null, null);

    /// <summary>
    /// Started on a copy of the data folder <paramref name="save"/> (a developed save; null for a first launch), and
    /// when <paramref name="program"/> is given that program (a folder or a file, as VELTARO_PROGRAM names one).
    /// </summary>
    public static ShippedProgram Start(bool window, string? program, string? save) => new(window, program, save);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from))
            CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Processor time the process has used, all its threads, in seconds (Linux).</summary>
    public double ProcessorSeconds()
    {
        // fields 14 and 15 of the stat line, user and system time in clock ticks; the name before them is in brackets
        string stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    public int Id => _process.Id;

    /// <summary>Waits until the map takes input: (milliseconds from the process start as the program measured it, from the exec as seen here).</summary>
    public (double Inside, double FromExec) WaitReady(TimeSpan timeout)
    {
        if (!_ready.Task.Wait(timeout))
            throw new TimeoutException("the map did not take input within " + timeout.TotalSeconds + " s");
        return (_ready.Task.Result, _sinceExec.Elapsed.TotalMilliseconds);
    }

    /// <summary>Resident memory of the process now, in MiB (Linux).</summary>
    public double ResidentMiB()
    {
        foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        return double.NaN;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
