using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// The platform of tests and headless runs: no window, a fixed 1/60 s clock, no frame pacing,
/// silent audio, deterministic text metrics and injected input.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const float FrameSeconds = 1f / Time.TargetFrameRate;

    private long _frames;

    public HeadlessPlatform(int width = 720, int height = 1280)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";

    public bool IsHeadless => true;

    public double RealTime => _frames * (double)FrameSeconds;

    public bool CloseRequested { get; set; }

    public bool IsPaused { get; set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public HeadlessRenderer Headless { get; } = new();

    public IRenderer Renderer => Headless;

    public HeadlessInput InputState { get; } = new();

    public IInputDevice Input => InputState;

    public IAudioDevice Audio { get; } = new SilentAudio();

    /// <summary>Changes the simulated window size (the next frame sees it).</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float BeginFrame()
    {
        _frames++;
        InputState.BeginFrame();
        return FrameSeconds;
    }

    public void EndFrame() => InputState.EndFrame();

    public bool RequestScreenshot(string path)
    {
        Log.Warning($"Screenshot '{path}' skipped: the headless platform draws no pixels");
        return false;
    }

    public void Dispose() => Audio.Dispose();
}

/// <summary>Input set by tests: pointer position (y-down screen pixels), buttons, wheel, keys and typed text.</summary>
public sealed class HeadlessInput : IInputDevice
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly List<char> _pendingChars = new();
    private readonly List<char> _frameChars = new();
    private float _pendingWheel;

    public Vector2 MousePosition { get; set; }

    public float WheelDelta { get; private set; }

    public IReadOnlyList<char> TypedChars => _frameChars;

    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public bool IsKeyDown(Key key) => _keys.Contains(key);

    public void SetButton(int button, bool down) => _buttons[button] = down;

    public void SetKey(Key key, bool down)
    {
        if (down)
            _keys.Add(key);
        else
            _keys.Remove(key);
    }

    /// <summary>Wheel movement delivered with the next frame.</summary>
    public void AddWheel(float delta) => _pendingWheel += delta;

    public void Type(string text) => _pendingChars.AddRange(text);

    internal void BeginFrame()
    {
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        _frameChars.Clear();
        _frameChars.AddRange(_pendingChars);
        _pendingChars.Clear();
    }

    internal void EndFrame() => WheelDelta = 0;
}

/// <summary>
/// A renderer that draws nothing but remembers what the last frame asked for (texts, call count),
/// with text metrics that depend only on the text: 0.5 x size per character, size high per line.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<string> _texts = new();
    private readonly List<string> _lastTexts = new();
    private int _nextTexture = 1;
    private int _clipDepth;

    public int DrawCalls { get; private set; }

    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Every text drawn in the last completed frame, in draw order.</summary>
    public IReadOnlyList<string> LastFrameTexts => _lastTexts;

    public int LiveTextures { get; private set; }

    public void BeginDraw(Color clear)
    {
        DrawCalls = 0;
        _texts.Clear();
        _clipDepth = 0;
    }

    public void EndDraw()
    {
        LastFrameDrawCalls = DrawCalls;
        _lastTexts.Clear();
        _lastTexts.AddRange(_texts);
    }

    public void FillRect(RectF rect, Color color) => DrawCalls++;

    public void FillRoundedRect(RectF rect, float radius, Color color) => DrawCalls++;

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => DrawCalls++;

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => DrawCalls++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => DrawCalls++;

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => DrawCalls++;

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        DrawCalls++;
        _texts.Add(text);
    }

    public Vector2 MeasureText(string text, float size) => Measure(text, size);

    /// <summary>The headless text metrics, usable without a renderer.</summary>
    public static Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0, size);
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                longest = Math.Max(longest, current);
                current = 0;
            }
            else
            {
                current++;
            }
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * size * 0.5f, lines * size);
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        LiveTextures++;
        return new TextureHandle(_nextTexture++, width, height);
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (texture.IsValid)
            LiveTextures--;
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) => DrawCalls++;

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (uvs.Length < positions.Length)
            throw new ArgumentException("Every vertex needs a texture coordinate", nameof(uvs));
        DrawCalls++;
    }

    /// <summary>Depth of the clip stack right now (0 outside any clip).</summary>
    public int ClipDepth => _clipDepth;

    public void PushClip(RectF rect) => _clipDepth++;

    public void PopClip()
    {
        if (_clipDepth > 0)
            _clipDepth--;
    }

    // ---- render targets: tracked, not drawn ----

    private readonly Dictionary<int, RenderTargetHandle> _targets = new();
    private RenderTargetHandle _activeTarget;
    private int _drawCallsBeforeTarget;

    public int LiveRenderTargets => _targets.Count;

    /// <summary>The target being drawn into, if any.</summary>
    public RenderTargetHandle ActiveRenderTarget => _activeTarget;

    /// <summary>Drawing calls made into the most recently ended target.</summary>
    public int LastTargetDrawCalls { get; private set; }

    public RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size");
        var h = new RenderTargetHandle(_nextTexture++, width, height);
        _targets[h.Id] = h;
        return h;
    }

    public void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null)
    {
        if (_activeTarget.IsValid)
            throw new InvalidOperationException("Render targets do not nest: end the open one first");
        if (!_targets.ContainsKey(target.Id))
            throw new ArgumentException($"Render target {target.Id} does not exist", nameof(target));
        _activeTarget = target;
        _drawCallsBeforeTarget = DrawCalls;
    }

    public void EndRenderTarget()
    {
        if (!_activeTarget.IsValid)
        {
            Log.Warning("EndRenderTarget without a matching BeginRenderTarget");
            return;
        }
        LastTargetDrawCalls = DrawCalls - _drawCallsBeforeTarget;
        _activeTarget = default;
    }

    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) =>
        _targets.ContainsKey(target.Id) ? new TextureHandle(target.Id, target.Width, target.Height) : default;

    public void DeleteRenderTarget(RenderTargetHandle target)
    {
        if (_activeTarget.Id == target.Id && target.IsValid)
            EndRenderTarget();
        _targets.Remove(target.Id);
    }
}

/// <summary>
/// The sound device of headless runs and machines without a sound card: plays nothing. Sources keep their own
/// clocks, so play time and "is playing" still follow the clips' lengths.
/// </summary>
public sealed class SilentAudio : IAudioDevice
{
    public bool IsReady => false;

    public int LoadClip(float[] samples, int sampleRate) => 0;

    public void UnloadClip(int clip)
    {
    }

    public int Play(int clip, float volume, float pitch, bool loop) => 0;

    public void SetVoice(int voice, float volume, float pitch)
    {
    }

    public void Stop(int voice)
    {
    }

    public void PlayMusic(int clip, float volume)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
