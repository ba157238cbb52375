using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// Whether a window can be opened at all, asked before the window library is: it crashes the process (a null display
/// deep inside) where no display answers, instead of reporting it. On Linux the X display named by DISPLAY must open,
/// or, without one, the Wayland socket named by WAYLAND_DISPLAY must exist; other systems always have a desktop.
/// The X connection the check opens is held until the window is open: an X server resets once its last client has
/// gone (Xvfb does by default), and a window opened during that reset would find no display after all.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null where no window can be opened; else a hold to dispose of once the window is open.</summary>
    public static IDisposable? TryHoldDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return Nothing.Instance;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
            return XDisplayHold.TryOpen(x);
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland) ? Nothing.Instance : null;
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }

    /// <summary>The X display opened through the X library, as the window library opens it, and closed on dispose.</summary>
    private sealed unsafe class XDisplayHold : IDisposable
    {
        private readonly IntPtr _x11, _display, _close;

        private XDisplayHold(IntPtr x11, IntPtr display, IntPtr close) => (_x11, _display, _close) = (x11, display, close);

        /// <summary>Null when the display does not open or there is no X library.</summary>
        public static XDisplayHold? TryOpen(string name)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
                return null;
            if (NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            {
                IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(name);
                try
                {
                    IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(utf8);
                    if (display != IntPtr.Zero)
                        return new XDisplayHold(x11, display, close);
                }
                finally
                {
                    Marshal.FreeCoTaskMem(utf8);
                }
            }
            NativeLibrary.Free(x11);
            return null;
        }

        public void Dispose()
        {
            ((delegate* unmanaged<IntPtr, int>)_close)(_display);
            NativeLibrary.Free(_x11);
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
