using System.Globalization;
using System.Runtime.InteropServices;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Desktop;

public static class Program
{
    /// <summary>The exit code of a start refused because another game holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    public static int Main(string[] args)
    {
        // before the window's driver starts its rasteriser threads
        NativeHeap.LimitArenas();
        // one host in this process: its context is the one every thread of the game sees
        EngineContext.UseForProcess(new EngineContext());
        GameLook.Install();
        if (args.Length == 2 && args[0] == "--icon-sheet")
            return ArtSheet.Write(args[1]);
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ListShowcases)
        {
            // a sheet is written without a window or the game; CI checks it for pictures only
            foreach (string name in Showcase.Names)
                Console.WriteLine(name == Showcase.Icons ? name + " sheet" : name);
            return 0;
        }

        if (options.Language != null)
        {
            // the game shows the device's language unless the player chose one: this stands in for the device
            CultureInfo culture = CultureInfo.GetCultureInfo(options.Language);
            CultureInfo.DefaultThreadCurrentUICulture = culture;
            CultureInfo.CurrentUICulture = culture;
        }
        if (options.LayoutCheck)
        {
            if (options.LayoutCheckShowcase == null)
                return LayoutCheckRun.RunAll(options);
            if (options.LayoutCheckShowcase == Showcase.Icons)
            {
                Console.WriteLine("The icons showcase is a picture without a screen: there is no layout to check");
                return 0;
            }
            options = options with { Showcase = options.LayoutCheckShowcase, Headless = true, Screenshot = null };
        }

        if (options.Showcase == Showcase.Icons)
            return ArtSheet.Write(options.Screenshot ?? ArtSheet.DefaultPath);

        // a showcase or the effects sample plays a scripted session: without --data it plays on a fresh folder of its
        // own, never on the player's saved game
        bool scripted = options.Showcase != null || options.EffectsSample;
        string? scratch = scripted && options.DataFolder == null
            ? Path.Combine(Path.GetTempPath(), "veltaro-showcase-" + Guid.NewGuid().ToString("N"))
            : null;
        string dataFolder;
        try
        {
            dataFolder = Path.GetFullPath(options.DataFolder ?? scratch ?? DataPaths.DefaultPersistentFolder());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"The data folder '{options.DataFolder}' cannot be used: {e.Message}");
            return 2;
        }
        if (DataPaths.PrepareFolder(dataFolder) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        try
        {
            return Play(options, dataFolder, scripted);
        }
        finally
        {
            // a scripted session's own folder goes with it
            if (scratch != null)
                RemoveScratch(scratch);
        }
    }

    /// <summary>Longest wait for the desktop's notification service to take the refusal of a second start.</summary>
    private static readonly TimeSpan NoticeWait = TimeSpan.FromSeconds(3);

    /// <summary>The refusal as a desktop notice (no session bus or notification service: the console line alone).</summary>
    internal static void TellOnDesktop(string text)
    {
        if (Tmds.DBus.Protocol.DBusAddress.Session == null)
            return;
        // the console line was written: the service's own lines about a missing bus would only repeat it
        Log.ConsoleEnabled = false;
        using var notices = new Veltaro.Notifications.DesktopNotificationService();
        try
        {
            notices.NotifyAsync(0, "Veltaro", text).Wait(NoticeWait);
        }
        catch (AggregateException)
        {
            // nothing more can be said
        }
    }

    private static void RemoveScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The session's temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    /// <summary>
    /// A logout, a shutdown or Ctrl+C ends the game as its Quit button does: the frame under way ends, the quit
    /// sequence saves everything and the program exits 0. A second signal while that runs ends the process at once.
    /// </summary>
    private static PosixSignalRegistration[] QuitOnSignals()
    {
        int received = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1)
                return;
            context.Cancel = true;
            Log.Info($"Veltaro received {context.Signal}: quitting as the Quit button does");
            Application.Quit();
        }
        return [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal)];
    }

    private static int Play(CommandLine options, string dataFolder, bool scripted)
    {
        // one game per data folder, for the life of this process (the system lets go when it ends, even killed)
        using DataFolderLock? folderLock = DataFolderLock.TryTake(dataFolder, out string? refusal, out bool running);
        if (folderLock == null)
        {
            Console.Error.WriteLine(refusal);
            if (!running)
                return 2;
            // a start from a desktop menu has no console: the player sees the refusal as a desktop notice
            TellOnDesktop(refusal!);
            return AlreadyRunningExitCode;
        }
        // the configuration and the game's content need no window: a window run reads them while its window opens, a
        // headless one in turn (the content in the start-up's first step, as it opens it then)
        bool game = !options.UiSample && !scripted;
        if (game && !options.Headless)
            Application.persistentDataPath = dataFolder;
        System.Threading.Tasks.Task? configuring = options.Headless || options.UiSample
            ? null
            : System.Threading.Tasks.Task.Run(() =>
            {
                GameWiring.Configure(options.Settings, readUserFile: !scripted, options.LogLevel);
                if (game)
                    GameWiring.OpenContentAhead();
            });
        IPlatform platform;
        try
        {
            platform = options.Headless
                ? new HeadlessPlatform()
                : new RaylibPlatform(new PlatformOptions { Title = "Veltaro", FramePacing = true });
        }
        catch (PlatformUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (options.LayoutCheck && platform is HeadlessPlatform headless)
        {
            // texts are laid out and measured with the font the window draws them in
            headless.Headless.Font = FontMetrics.OfSystemFont();
            if (headless.Headless.Font == null)
            {
                Console.Error.WriteLine("No TrueType font was found to measure the texts with: the layout cannot be checked");
                platform.Dispose();
                return 2;
            }
        }
        configuring?.GetAwaiter().GetResult();
        using var host = new GameHost(platform, dataFolder);
        if (options.SaveTrace != null)
            PrefsData.TraceTo(options.SaveTrace);
        Log.Info($"Veltaro starting on the {platform.Name} platform; data folder {dataFolder}");
        if (!options.UiSample && configuring == null)
            GameWiring.Configure(options.Settings, readUserFile: !scripted, options.LogLevel);
        StartupWatch? watch = null;
        if (options.UiSample)
            UiSample.Start();
        else if (options.EffectsSample)
            EffectsSample.Start();
        else if (options.Showcase != null)
            Showcase.Start(options.Showcase);
        else
        {
            GameWiring.Start();
            watch = new StartupWatch();
            EngineCore.AddSystem(watch);
        }
        if (options.Fps)
            Veltaro.Analytics.GameStatistics.Build();
        // the game's start-up runs as fast as it can; the frames are paced once the map is up
        var pacer = options.Headless && !options.Fast && !options.LayoutCheck ? new HeadlessPacer(watch != null ? () => watch.Reported : null) : null;
        if (pacer != null)
            EngineCore.AddSystem(pacer);
        // headless nothing is presented (the headless platform takes no screenshot either): the draw pass is skipped,
        // except for the layout check, which reads the boxes the draw pass lays out
        if (options.Headless && !options.LayoutCheck)
            EngineCore.DrawsFrames = false;
        List<LayoutFinding>? findings = null;
        string? language = null;
        PosixSignalRegistration[] signals = QuitOnSignals();
        try
        {
            host.Run(options.Frames, options.Screenshot, options.LayoutCheck ? CheckLayout : null);
        }
        finally
        {
            foreach (PosixSignalRegistration r in signals)
                r.Dispose();
        }
        Log.Info($"Veltaro stopped after {host.FramesRun} frames ({EngineCore.FramesDrawn} drawn)");
        return findings == null ? 0 : LayoutCheckRun.Report(options.Showcase!, language, findings);

        void CheckLayout()
        {
            findings = LayoutCheck.Run();
            if (platform is HeadlessPlatform checkedOn)
                LayoutViews.Check(findings, checkedOn);
            language = GlobalLocalisation.GetLanguageCode(GlobalLocalisation.Language);
        }
    }

}

/// <summary>
/// Holds a headless run to the 60 fps clock unless --fast was given; with a start condition, only from the frame it
/// first holds (the start-up before it runs unpaced).
/// </summary>
internal sealed class HeadlessPacer(Func<bool>? startWhen = null) : IEngineSystem
{
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private long _frames;
    private bool _started = startWhen == null;

    public int Order => int.MaxValue;

    public void PreUpdate()
    {
    }

    public void PostUpdate()
    {
        if (!_started)
        {
            if (!startWhen!())
                return;
            _started = true;
            _clock.Restart();
        }
        _frames++;
        double due = _frames / (double)Time.TargetFrameRate;
        double ahead = due - _clock.Elapsed.TotalSeconds;
        if (ahead > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }
}
