using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: it crashes the process (a null display
/// deep inside) where no display answers, instead of reporting it. On Linux the X display named by DISPLAY must open,
/// or, without one, the Wayland socket named by WAYLAND_DISPLAY must exist; other systems always have a desktop.
/// </summary>
public static class DisplayCheck
{
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
            return XDisplayOpens(x);
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland);
    }

    /// <summary>Opens and closes the X display through the X library, as the window library would; false without the library.</summary>
    private static unsafe bool XDisplayOpens(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return false;
            IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(name);
            try
            {
                IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(utf8);
                if (display == IntPtr.Zero)
                    return false;
                ((delegate* unmanaged<IntPtr, int>)close)(display);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(utf8);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static bool WaylandSocketExists(string name)
    {
        if (Path.IsPathRooted(name))
            return File.Exists(name);
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, name));
    }
}
