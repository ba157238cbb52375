using System.Diagnostics;
using System.Runtime;
using Veltaro.Engine;

namespace Veltaro.Desktop;

/// <summary>
/// Watches the launch until the country map takes input (the country scene up, the game loaded, the loading screen
/// gone) and the frame that shows it has been drawn and shown: then says how long that took from the process start,
/// and returns once the start-up's garbage to the system (one compacting collection, the large-object heap too, and
/// the C heap's free pages), so the running game keeps only what it uses; the C heap's free pages go back again as the
/// game runs (<see cref="NativeHeapTrimRule"/>).
/// </summary>
internal sealed class StartupWatch : IEngineSystem
{
    /// <summary>The start of the line the launch says when the map takes input (the start-up benchmark reads it).</summary>
    public const string ReadyLine = "The country map takes input";

    private int _mapFrame = -1;
    // when the C heap's free pages go back while the game runs (none where its figures cannot be read)
    private NativeHeapTrimRule? _heap;

    public int Order => int.MaxValue - 1;

    /// <summary>The map takes input: what the player waits for.</summary>
    public static bool MapTakesInput =>
        Game.isLoaded && SceneManager.ActiveSceneName == GameScenes.Country && GameObject.Find("LoadingScreen") == null;

    /// <summary>The map took input and the frame that showed it ended (the launch's figure is said).</summary>
    public bool Reported { get; private set; }

    public void PreUpdate()
    {
        // the frame the map first took input in has ended since (drawn and shown in a window): the player sees the map now
        if (_mapFrame >= 0 && !Reported)
            Report();
        else if (_heap != null && _heap.CheckDue(Seconds()))
            ReturnFreedNativePages();
    }

    /// <summary>
    /// What the driver and the drawing library free after the start-up (shaders compiled for states first met,
    /// pictures painted when first drawn, their upload copies) goes back to the system as it was at the start-up.
    /// </summary>
    private void ReturnFreedNativePages()
    {
        double now = Seconds();
        if (NativeHeap.FreeBytes() is not long free || !_heap!.ShouldTrim(now, free))
            return;
        NativeHeap.Trim();
        _heap.Trimmed(now, NativeHeap.FreeBytes() ?? free);
    }

    private static double Seconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void PostUpdate()
    {
        if (_mapFrame < 0 && MapTakesInput)
            _mapFrame = Time.frameCount;
    }

    private void Report()
    {
        Reported = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{ReadyLine} {ms:0} ms after the process started (by the end of frame {_mapFrame})"));
        ResManager.sprites?.PicturesIfRead?.ReleasePages();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // the C heap keeps what the start-up freed (the driver's shader compiles, the decoders' buffers)
        NativeHeap.Trim();
        if (NativeHeap.FreeBytes() is long free)
        {
            _heap = new NativeHeapTrimRule();
            _heap.Trimmed(Seconds(), free);
        }
        GCMemoryInfo heap = GC.GetGCMemoryInfo();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Start-up garbage returned: managed heap {heap.HeapSizeBytes / 1048576.0:0.0} MiB, committed {heap.TotalCommittedBytes / 1048576.0:0.0} MiB"));
    }
}
