using System.Runtime.InteropServices;

namespace Veltaro.Desktop;

/// <summary>
/// The C heap (GNU libc's malloc) that the drawing library, the software graphics driver and the runtime share. It
/// keeps what it frees for its next allocations, and gives each thread that allocates one of up to eight arenas a
/// core: the driver's fifteen rasteriser threads each kept one of about 130 KiB that they barely use. Here the arenas
/// are capped before the window opens, and the pages the heap holds free go back to the system once the map is up
/// and then whenever enough was freed since (<see cref="NativeHeapTrimRule"/>). Only on Linux with GNU libc; elsewhere
/// every call does nothing.
/// </summary>
internal static class NativeHeap
{
    // mallopt's parameter for the most arenas the heap makes
    private const int ArenaMaxParameter = -8;

    /// <summary>The arenas the heap may make: the main one and one for the threads beside it.</summary>
    public const int ArenaLimit = 2;

    /// <summary>Caps the heap's arenas for the threads started from now on (call before the window opens).</summary>
    public static void LimitArenas() => Call(static () => MallOpt(ArenaMaxParameter, ArenaLimit), 0);

    /// <summary>The bytes the heap holds free (its arenas' free chunks), or null where that cannot be read.</summary>
    public static long? FreeBytes() => Call(static () => (long?)checked((long)MallInfo2().FreeBytes), null);

    /// <summary>Returns the heap's whole free pages to the system.</summary>
    public static void Trim() => Call(static () => MallocTrim(0), 0);

    // the running game reads the heap every few seconds: the calls capture nothing, so none makes garbage
    private static T Call<T>(Func<T> call, T otherwise)
    {
        if (!OperatingSystem.IsLinux())
            return otherwise;
        try
        {
            return call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not GNU libc (its file is libc.so.6, and these calls are its own): the heap is left as it is
            return otherwise;
        }
    }

    /// <summary>GNU libc's mallinfo2: the heap's figures in full-width fields.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FreeBytes, KeepCost;
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
