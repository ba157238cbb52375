using System.Numerics;

namespace Veltaro.Engine;

/// <summary>An axis-aligned rectangle; in screen space y grows downwards, in UI space upwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Start-up settings handed to a platform.</summary>
public sealed class PlatformOptions
{
    public string Title { get; init; } = "Veltaro";
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public bool Resizable { get; init; } = true;

    /// <summary>When false the loop runs as fast as it can (headless runs).</summary>
    public bool FramePacing { get; init; } = true;
}

/// <summary>
/// What the engine needs from the machine: a frame clock, drawing, input and sound.
/// Two backends exist: the desktop window and the headless test host.
/// </summary>
public interface IPlatform : IDisposable
{
    string Name { get; }

    bool IsHeadless { get; }

    /// <summary>Seconds since the platform started, on its own clock.</summary>
    double RealTime { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window is minimised or otherwise in the background (the game treats it as a pause).</summary>
    bool IsPaused { get; }

    /// <summary>Size of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    IRenderer Renderer { get; }

    IInputDevice Input { get; }

    IAudioDevice Audio { get; }

    /// <summary>Polls events and returns the seconds elapsed since the previous frame.</summary>
    float BeginFrame();

    /// <summary>Presents the frame and waits for the frame target when pacing is on.</summary>
    void EndFrame();

    /// <summary>
    /// Asks for the next drawn frame to be written as a PNG at <paramref name="path"/>, captured after drawing
    /// and before presenting. False when the platform has no pixels (headless).
    /// </summary>
    bool RequestScreenshot(string path);
}

/// <summary>Opaque handle of a texture uploaded to the renderer.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}

/// <summary>Opaque handle of an off-screen image the renderer can draw into.</summary>
public readonly record struct RenderTargetHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Immediate-mode drawing in screen pixels (origin top left, y down). The UI layer converts
/// from its y-up space once, here.
/// </summary>
public interface IRenderer
{
    void BeginDraw(Color clear);

    void EndDraw();

    void FillRect(RectF rect, Color color);

    void FillRoundedRect(RectF rect, float radius, Color color);

    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>A pie or ring segment; angles in degrees, clockwise from 12 o'clock.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Width and height of the text at that size.</summary>
    Vector2 MeasureText(string text, float size);

    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels);

    void DeleteTexture(TextureHandle texture);

    /// <summary>Draws the source part of a texture into the destination, rotated about <paramref name="origin"/> (relative to dest).</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint);

    /// <summary>
    /// Draws a list of triangles (three vertices each) in screen pixels, textured with normalised texture
    /// coordinates (0,0 top left) and tinted; with an invalid texture they are filled with the tint.
    /// Used for rotated quads and partial (filled) images.
    /// </summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>Restricts drawing to the rectangle (intersected with any enclosing clip) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Creates an off-screen image of that size, transparent, to draw into.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height);

    /// <summary>
    /// Sends every drawing call into the target until <see cref="EndRenderTarget"/>. The target is first cleared to
    /// <paramref name="clear"/> (null keeps what it holds). <paramref name="view"/> is the area of drawing space
    /// that fills the target (null: the target's own pixels from 0,0). Targets do not nest.
    /// </summary>
    void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null);

    void EndRenderTarget();

    /// <summary>The target's image as a texture for <see cref="DrawTexture"/>, the right way up; owned by the target.</summary>
    TextureHandle GetRenderTargetTexture(RenderTargetHandle target);

    void DeleteRenderTarget(RenderTargetHandle target);
}

/// <summary>Raw input of one frame, in screen pixels (origin top left, y down).</summary>
public interface IInputDevice
{
    Vector2 MousePosition { get; }

    bool IsMouseButtonDown(int button);

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    float WheelDelta { get; }

    bool IsKeyDown(Key key);

    /// <summary>Characters typed this frame.</summary>
    IReadOnlyList<char> TypedChars { get; }
}

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F12,
}

/// <summary>
/// The sound device; the silent backend reports not ready and plays nothing. Handles are positive; 0 means
/// "nothing" (a clip that could not be loaded, a voice that did not start) and is accepted everywhere.
/// </summary>
public interface IAudioDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Uploads mono samples (-1..1) at a sample rate; the device may keep the array (do not change it).</summary>
    int LoadClip(float[] samples, int sampleRate);

    void UnloadClip(int clip);

    /// <summary>Starts a voice of the clip; voices of one clip overlap. Looping voices run until stopped.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void SetVoice(int voice, float volume, float pitch);

    void Stop(int voice);

    /// <summary>The one music track: streamed and looped, replacing any track playing.</summary>
    void PlayMusic(int clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Once per frame: feeds the music stream and restarts looping voices.</summary>
    void Update();
}
