using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

/// <summary>Raised when the window backend cannot run on this machine.</summary>
public sealed class PlatformUnavailableException(string message) : Exception(message);

/// <summary>The desktop window: drawing, input and sound through raylib.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string NoDisplayHelp =
        "No display is available for the game window. Run with --headless, or on a server start it under Xvfb: " +
        "xvfb-run -a dotnet run --project src/Veltaro.Desktop";

    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly IAudioDevice _audio;

    public RaylibPlatform(PlatformOptions options)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new PlatformUnavailableException(NoDisplayHelp);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new PlatformUnavailableException(NoDisplayHelp);
        Raylib.SetWindowMinSize(240, 400);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.FramePacing ? Time.TargetFrameRate : 0);
        _renderer = new RaylibRenderer();
        _audio = RaylibAudio.TryOpen();
    }

    public string Name => "raylib";

    public bool IsHeadless => false;

    public double RealTime => Raylib.GetTime();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsPaused => Raylib.IsWindowMinimized();

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public IRenderer Renderer => _renderer;

    public IInputDevice Input => _input;

    public IAudioDevice Audio => _audio;

    public float BeginFrame()
    {
        _input.Poll();
        return Raylib.GetFrameTime();
    }

    public void EndFrame() => _renderer.Present();

    public bool RequestScreenshot(string path)
    {
        _renderer.ScreenshotPath = path;
        return true;
    }

    public void Dispose()
    {
        _audio.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}

internal sealed class RaylibInput : IInputDevice
{
    private readonly List<char> _chars = new();
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.F1, KeyboardKey.F1), (Key.F12, KeyboardKey.F12),
    ];
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _buttons = new bool[3];

    public Vector2 MousePosition { get; private set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<char> TypedChars => _chars;

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys[(int)key];

    internal void Poll()
    {
        MousePosition = Raylib.GetMousePosition();
        WheelDelta = Raylib.GetMouseWheelMove();
        _buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach ((Key k, KeyboardKey r) in Keys)
            _keys[(int)k] = Raylib.IsKeyDown(r);
        _chars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and < 0x10000)
                _chars.Add((char)c);
        }
    }
}

internal sealed class RaylibAudio : IAudioDevice
{
    private RaylibAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static IAudioDevice TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudio(true);
        }
        catch (Exception e)
        {
            Log.Warning($"Audio device unavailable: {e.Message}");
        }
        Log.Warning("No audio device: sound is off");
        return new SilentAudio();
    }

    public void Dispose()
    {
        if (IsReady)
            Raylib.CloseAudioDevice();
    }
}

internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int FontBaseSize = 64;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Stack<Rectangle> _clips = new();
    private readonly Font _font;
    private readonly bool _ownFont;
    private int _nextId = 1;
    private bool _drawing;

    internal string? ScreenshotPath;

    public RaylibRenderer()
    {
        string? path = SystemFonts.FindTrueType();
        if (path != null)
        {
            int[] cps = SystemFonts.CodePoints();
            _font = Raylib.LoadFontEx(path, FontBaseSize, cps, cps.Length);
            if (_font.Texture.Id != 0 && _font.GlyphCount > 0)
            {
                _ownFont = true;
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                Log.Info($"Font: {path}");
                return;
            }
        }
        Log.Warning("No TrueType font found in the system font folders; using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    private static RColor C(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void BeginDraw(Color clear)
    {
        Raylib.BeginDrawing();
        _drawing = true;
        Raylib.ClearBackground(C(clear));
    }

    public void EndDraw()
    {
        while (_clips.Count > 0)
            PopClip();
        if (ScreenshotPath != null)
        {
            string path = ScreenshotPath;
            ScreenshotPath = null;
            // Draw calls are batched: flush them so the capture holds the whole frame, not what the last clip change drew.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok)
                Log.Info($"Screenshot written to {path}");
            else
                Log.Error($"Could not write the screenshot '{path}'");
        }
    }

    internal void Present()
    {
        if (!_drawing)
            return;
        _drawing = false;
        Raylib.EndDrawing();
    }

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    public void FillRect(RectF rect, Color color) => Raylib.DrawRectangleRec(R(rect), C(color));

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(R(rect), C(color));
        else
            Raylib.DrawRectangleRounded(R(rect), Roundness(rect, radius), 8, C(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), 8, thickness, C(color));

    public void FillCircle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, C(color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Raylib.DrawRing(center, Math.Max(0, radius - thickness), radius, 0, 360, 48, C(color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        // Our angles run clockwise from 12 o'clock; raylib's run clockwise (y down) from 3 o'clock.
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle - 90, endAngle - 90, 48, C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib wants counter-clockwise order on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Raylib.DrawLineEx(a, b, thickness, C(color));

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(_font, text, position, size, 0, C(color));

    public Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(_font, text, size, 0);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length < width * height)
            throw new ArgumentException("Too few pixels for the texture size", nameof(pixels));
        Image img = Raylib.GenImageColor(width, height, new RColor(0, 0, 0, 0));
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        fixed (Color* p = pixels)
            Raylib.UpdateTexture(tex, p);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        int id = _nextId++;
        _textures[id] = tex;
        return new TextureHandle(id, width, height);
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (_textures.Remove(texture.Id, out Texture2D tex))
            Raylib.UnloadTexture(tex);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint)
    {
        if (_textures.TryGetValue(texture.Id, out Texture2D tex))
            Raylib.DrawTexturePro(tex, R(source), R(dest), origin, rotation, C(tint));
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (uvs.Length < positions.Length)
            throw new ArgumentException("Every vertex needs a texture coordinate", nameof(uvs));
        int count = positions.Length - positions.Length % 3;
        if (count == 0)
            return;
        uint id = _textures.TryGetValue(texture.Id, out Texture2D tex) ? tex.Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(count);
        // Begin resets the batch's texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < count; i += 3)
        {
            // raylib culls triangles that are not counter-clockwise on screen.
            Vector2 a = positions[i], b = positions[i + 1], c = positions[i + 2];
            Vector2 ua = uvs[i], ub = uvs[i + 1], uc = uvs[i + 2];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
            }
            Rlgl.TexCoord2f(ua.X, ua.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(uc.X, uc.Y);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void PushClip(RectF rect)
    {
        var r = R(rect);
        if (_clips.Count > 0)
        {
            Rectangle o = _clips.Peek();
            float x0 = Math.Max(o.X, r.X), y0 = Math.Max(o.Y, r.Y);
            float x1 = Math.Min(o.X + o.Width, r.X + r.Width), y1 = Math.Min(o.Y + o.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            Rectangle r = _clips.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values)
            Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_ownFont)
            Raylib.UnloadFont(_font);
    }
}

/// <summary>Finds a TrueType font on the machine and the code points the shipped languages need.</summary>
public static class SystemFonts
{
    private static readonly string[] Candidates =
    [
        "dejavu/DejaVuSans.ttf", "truetype/dejavu/DejaVuSans.ttf", "TTF/DejaVuSans.ttf",
        "noto/NotoSans-Regular.ttf", "truetype/noto/NotoSans-Regular.ttf",
        "liberation/LiberationSans-Regular.ttf", "truetype/liberation/LiberationSans-Regular.ttf",
        "truetype/liberation2/LiberationSans-Regular.ttf",
    ];

    /// <summary>The path of the first usable font, or null.</summary>
    public static string? FindTrueType()
    {
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            roots.Add(Path.Combine(home, ".local/share/fonts"));
            roots.Add(Path.Combine(home, ".fonts"));
        }
        if (OperatingSystem.IsWindows())
            roots.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
        if (OperatingSystem.IsMacOS())
            roots.Add("/Library/Fonts");
        foreach (string root in roots)
        {
            foreach (string c in Candidates)
            {
                string p = Path.Combine(root, c);
                if (File.Exists(p))
                    return p;
            }
        }
        foreach (string name in new[] { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "arial.ttf", "Arial.ttf" })
        {
            foreach (string root in roots.Where(Directory.Exists))
            {
                try
                {
                    string? hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit != null)
                        return hit;
                }
                catch (Exception)
                {
                    // unreadable folder: try the next
                }
            }
        }
        return null;
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, general punctuation, the euro sign and a few symbols.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++)
            list.Add(c);
        list.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
