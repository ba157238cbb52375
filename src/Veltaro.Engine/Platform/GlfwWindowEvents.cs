using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// The window system's own events of raylib's window: minimise and restore, focus lost and gained, and every mouse
/// button, wheel step and key as it happens. Raylib keeps only the state of the last poll (a press and release
/// between two polls vanish, and its minimised flag is never seen while a swap to the hidden window blocks), so the
/// window's GLFW callbacks are hooked in front of raylib's own, which still run after ours.
/// Raylib links GLFW in without exporting it; its functions are found through the library's symbol table, placed
/// relative to an exported raylib function. Where that is not possible (another build of raylib, another system)
/// <see cref="TryHook"/> answers null and the platform falls back on raylib's polled state.
/// </summary>
internal sealed class GlfwWindowEvents
{
    private const int GlfwIconified = 0x00020002;
    private const int GlfwPress = 1;
    private const int GlfwRelease = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetCallback(IntPtr window, IntPtr callback);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetContext();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetAttrib(IntPtr window, int attrib);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetCursor(IntPtr window, out double x, out double y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ScrollCallback(IntPtr window, double x, double y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyCallback(IntPtr window, int key, int scancode, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlagCallback(IntPtr window, int value);

    private static readonly string[] Needed =
    [
        "glfwGetCurrentContext", "glfwGetWindowAttrib", "glfwGetCursorPos", "glfwSetMouseButtonCallback",
        "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetWindowIconifyCallback", "glfwSetWindowFocusCallback",
    ];

    // the exported raylib function the hidden ones are placed from
    private const string Anchor = "InitWindow";

    private readonly List<InputEvent> _events = new();
    private readonly Func<int, Key> _keyOf;
    private readonly GetCursor _cursor;
    private readonly IntPtr _window;

    // kept alive for as long as the window may call them
    private readonly ButtonCallback _onButton;
    private readonly ScrollCallback _onScroll;
    private readonly KeyCallback _onKey;
    private readonly FlagCallback _onIconify;
    private readonly FlagCallback _onFocus;
    private ButtonCallback? _rayButton;
    private ScrollCallback? _rayScroll;
    private KeyCallback? _rayKey;
    private FlagCallback? _rayIconify;
    private FlagCallback? _rayFocus;

    private GlfwWindowEvents(IReadOnlyDictionary<string, IntPtr> f, IntPtr window, Func<int, Key> keyOf)
    {
        _window = window;
        _keyOf = keyOf;
        _cursor = Marshal.GetDelegateForFunctionPointer<GetCursor>(f["glfwGetCursorPos"]);
        var attrib = Marshal.GetDelegateForFunctionPointer<GetAttrib>(f["glfwGetWindowAttrib"]);
        Minimised = attrib(window, GlfwIconified) != 0;
        // a window counts as focused until the window system says it lost the focus, as raylib itself reports it:
        // a bare X server with no window manager never hands the focus to anyone, and the window must not crawl
        // at the background rate there
        Focused = true;
        _onButton = OnButton;
        _onScroll = OnScroll;
        _onKey = OnKey;
        _onIconify = OnIconify;
        _onFocus = OnFocus;
        _rayButton = Chain<ButtonCallback>(f["glfwSetMouseButtonCallback"], _onButton);
        _rayScroll = Chain<ScrollCallback>(f["glfwSetScrollCallback"], _onScroll);
        _rayKey = Chain<KeyCallback>(f["glfwSetKeyCallback"], _onKey);
        _rayIconify = Chain<FlagCallback>(f["glfwSetWindowIconifyCallback"], _onIconify);
        _rayFocus = Chain<FlagCallback>(f["glfwSetWindowFocusCallback"], _onFocus);
    }

    /// <summary>The window is minimised (iconified), as the window system last said.</summary>
    public bool Minimised { get; private set; }

    /// <summary>The window has the keyboard focus, as the window system last said.</summary>
    public bool Focused { get; private set; }

    /// <summary>
    /// Where raylib's hidden GLFW functions are in its library file, or why they cannot be found: read from the file,
    /// so it needs no window and may run on any thread (while the window opens).
    /// </summary>
    internal sealed class Functions
    {
        public string? Path { get; private init; }
        public Dictionary<string, ulong>? Symbols { get; private init; }
        public string? Problem { get; private init; }

        public static Functions Find()
        {
            try
            {
                if (!OperatingSystem.IsLinux())
                    return new Functions();
                string? path = LoadedLibrary("libraylib");
                if (path == null)
                    return new Functions { Problem = "its library was not found among the loaded ones" };
                Dictionary<string, ulong> symbols = ElfSymbols.Read(path, [.. Needed, Anchor]);
                string? missing = Needed.Append(Anchor).FirstOrDefault(n => !symbols.ContainsKey(n));
                if (missing != null)
                    return new Functions { Problem = $"{System.IO.Path.GetFileName(path)} has no symbol {missing}" };
                return new Functions { Path = path, Symbols = symbols };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                return new Functions { Problem = e.Message };
            }
        }
    }

    /// <summary>
    /// Hooks the callbacks of the current thread's raylib window (after InitWindow). <paramref name="keyOf"/> names the
    /// game's key for a GLFW key code (<see cref="Key.None"/> for the others). Null, with the reason logged, when the
    /// window system's functions cannot be reached.
    /// </summary>
    public static GlfwWindowEvents? TryHook(Func<int, Key> keyOf) => TryHook(Functions.Find(), keyOf);

    /// <summary>Hooks the window's callbacks through functions found beforehand (<see cref="Functions.Find"/>).</summary>
    internal static GlfwWindowEvents? TryHook(Functions found, Func<int, Key> keyOf)
    {
        if (found.Problem != null)
        {
            Log.Warning($"The window's events are read from raylib's polled state: {found.Problem}");
            return null;
        }
        if (found.Path == null || found.Symbols == null)
            return null;
        try
        {
            IntPtr library = NativeLibrary.Load(found.Path);
            IntPtr anchor = NativeLibrary.GetExport(library, Anchor);
            long shift = (long)anchor - (long)found.Symbols[Anchor];
            var functions = Needed.ToDictionary(n => n, n => (IntPtr)((long)found.Symbols[n] + shift));
            IntPtr window = Marshal.GetDelegateForFunctionPointer<GetContext>(functions["glfwGetCurrentContext"])();
            if (window == IntPtr.Zero)
            {
                Log.Warning("The window's events are read from raylib's polled state: no window is current on this thread");
                return null;
            }
            return new GlfwWindowEvents(functions, window, keyOf);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            Log.Warning($"The window's events are read from raylib's polled state: {e.Message}");
            return null;
        }
    }

    /// <summary>Moves the events since the last call to the end of <paramref name="into"/>.</summary>
    public void TakeEvents(List<InputEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    private T? Chain<T>(IntPtr setter, T ours) where T : Delegate
    {
        IntPtr previous = Marshal.GetDelegateForFunctionPointer<SetCallback>(setter)(_window, Marshal.GetFunctionPointerForDelegate(ours));
        return previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<T>(previous);
    }

    private Vector2 Cursor()
    {
        _cursor(_window, out double x, out double y);
        return new Vector2((float)x, (float)y);
    }

    // The callbacks run inside raylib's event poll on the main thread; nothing may throw back into native code.

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        try
        {
            if (button is >= 0 and < 3 && action is GlfwPress or GlfwRelease)
                _events.Add(new InputEvent(action == GlfwPress ? InputEventKind.Press : InputEventKind.Release, button, Cursor()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "mouse button event");
        }
        _rayButton?.Invoke(window, button, action, mods);
    }

    private void OnScroll(IntPtr window, double x, double y)
    {
        try
        {
            float step = (float)(Math.Abs(x) > Math.Abs(y) ? x : y);
            if (step != 0)
                _events.Add(new InputEvent(InputEventKind.Wheel, 0, Cursor(), step));
        }
        catch (Exception e)
        {
            Log.Exception(e, "wheel event");
        }
        _rayScroll?.Invoke(window, x, y);
    }

    private void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        try
        {
            Key k = _keyOf(key);
            if (k != Key.None && action is GlfwPress or GlfwRelease)
                _events.Add(new InputEvent(action == GlfwPress ? InputEventKind.KeyDown : InputEventKind.KeyUp, (int)k, Cursor()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "key event");
        }
        _rayKey?.Invoke(window, key, scancode, action, mods);
    }

    private void OnIconify(IntPtr window, int iconified)
    {
        Minimised = iconified != 0;
        _rayIconify?.Invoke(window, iconified);
    }

    private void OnFocus(IntPtr window, int focused)
    {
        Focused = focused != 0;
        _rayFocus?.Invoke(window, focused);
    }

    /// <summary>The path of the loaded library whose file name starts with <paramref name="stem"/>, from the process's maps.</summary>
    private static string? LoadedLibrary(string stem)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0)
                continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal) && File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>Reads the values of named functions from a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfSymbols
    {
        private const uint SymbolTable = 2;

        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
        {
            byte[] elf = File.ReadAllBytes(path);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
                || elf[4] != 2 || elf[5] != 1)
                throw new InvalidDataException($"{Path.GetFileName(path)} is not a 64-bit little-endian ELF file");
            ReadOnlySpan<byte> b = elf;
            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(b[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(b[0x3C..]);
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int i = 0; i < sectionCount; i++)
            {
                ReadOnlySpan<byte> sh = Slice(b, sectionsAt + (ulong)(i * sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable)
                    continue;
                ulong at = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                ReadOnlySpan<byte> strings = Section(b, sectionsAt, sectionSize, link);
                ReadOnlySpan<byte> table = Slice(b, at, size);
                for (int s = 0; s + 24 <= table.Length; s += 24)
                {
                    ReadOnlySpan<byte> sym = table.Slice(s, 24);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                        continue;
                    ReadOnlySpan<byte> rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    string name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                    if (wanted.Contains(name))
                        found[name] = value;
                }
            }
            return found;
        }

        private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> b, ulong sectionsAt, int sectionSize, int index)
        {
            ReadOnlySpan<byte> sh = Slice(b, sectionsAt + (ulong)(index * sectionSize), 64);
            return Slice(b, BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> b, ulong at, ulong length)
        {
            if (at > (ulong)b.Length || length > (ulong)b.Length - at)
                throw new InvalidDataException("the ELF file's section table points past its end");
            return b.Slice((int)at, (int)length);
        }
    }
}
