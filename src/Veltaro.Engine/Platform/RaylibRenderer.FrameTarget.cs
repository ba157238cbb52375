using System.Runtime.InteropServices;
using Raylib_cs;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    // ---- handing the driver its work ----

    private float _queuedArea; // pixels drawn on the screen since the driver was last handed its work
    private float _screenArea;

    /// <summary>
    /// A software driver notes what is drawn and fills the pixels only once it is handed the work (at the end of the
    /// frame, or when another framebuffer is bound), on threads of its own while this thread waits. Handed over in
    /// parts, each part is filled while the frame's next calls are still being made.
    /// </summary>
    private void Drawn(float area)
    {
        if (_activeTarget == 0)
            _queuedArea += area;
    }

    /// <summary>Where the renderer draws its batch anyway: hands the work over once enough of it waits (see <see cref="HandsOver"/>).</summary>
    private void HandOverIfDue()
    {
        if (_gl == null || _activeTarget != 0 || !HandsOver(_queuedArea, _screenArea))
            return;
        Rlgl.DrawRenderBatchActive();
        _gl.HandOver();
        _queuedArea = 0;
    }

    /// <summary>
    /// Whether the work waiting is worth handing over: a third of the screen's pixels. Each hand-over costs the
    /// drawing thread a little (a fraction of a millisecond here), so a frame is cut into a few parts, not one a call.
    /// </summary>
    internal static bool HandsOver(float queuedArea, float screenArea) => screenArea > 0 && queuedArea * 3 >= screenArea;

    /// <summary>
    /// Waits for what the driver was asked to draw before a target is drawn into. A software driver keeps the
    /// framebuffer of each part of its work until it uses that record again, taking the free one that comes first,
    /// and treats a texture that is any record's framebuffer as still being drawn: the frame that later shows the
    /// target (a page of a plot's pictures) would wait there for everything handed over before it, every frame. With
    /// nothing queued, the target's work takes the first record, which the next frame's work uses again.
    /// </summary>
    private void SettleBeforeTarget()
    {
        Rlgl.DrawRenderBatchActive();
        _gl?.Settle();
        _queuedArea = 0;
    }

    // ---- the frame's own target ----

    private RenderTexture2D _frame; // the frame is drawn here and copied to the window at its end
    private bool _inFrame; // the frame's drawing goes to _frame
    private bool _frameFailed; // it could not be made: frames are drawn in the window itself

    /// <summary>
    /// Sends the frame's drawing into a framebuffer of the window's size that has a colour texture and nothing else,
    /// its bytes in the window's order (see <see cref="LoadColourTarget"/>), and copies it into the window at the end
    /// of the frame. The window's own framebuffer has a depth buffer, and a software driver fills every pixel drawn
    /// there by its general path. Into this target it copies a page's pictures by its fast paths instead: an opaque
    /// one (the map's image) as a plain copy of memory, a blended one at about half the cost. The copy into the window
    /// is a plain copy of memory too, cheaper than the clearing of the window's depth buffer it spares.
    /// </summary>
    private void UseFrameTarget()
    {
        (int Width, int Height)? size = FrameTargetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (_frame.Id != 0 && RemakesFrameTarget(_frame.Texture.Width, _frame.Texture.Height, size))
        {
            Raylib.UnloadRenderTexture(_frame);
            _frame = default;
        }
        if (size is not { } want || _frameFailed)
            return;
        if (_frame.Id == 0)
        {
            try
            {
                _frame = LoadColourTarget(want.Width, want.Height);
            }
            catch (InvalidOperationException e)
            {
                Log.Warning($"{e.Message}: frames are drawn in the window itself");
                _frameFailed = true;
                return;
            }
        }
        _inFrame = true;
        ResumeFrameTarget();
    }

    /// <summary>
    /// The size of the frame's target for a window of that size in screen points and in pixels; null where the frame
    /// is better drawn in the window itself: a window with no area (minimised), or a display that scales it (raylib
    /// scales clips and the screenshot by the display's scale only for the window).
    /// </summary>
    internal static (int Width, int Height)? FrameTargetSize(int screenWidth, int screenHeight, int renderWidth, int renderHeight) =>
        screenWidth > 0 && screenHeight > 0 && renderWidth == screenWidth && renderHeight == screenHeight
            ? (renderWidth, renderHeight)
            : null;

    /// <summary>Whether a frame target of the size it has must go for the size the window wants now (resized, or none wanted).</summary>
    internal static bool RemakesFrameTarget(int width, int height, (int Width, int Height)? wanted) =>
        wanted is not { } w || w.Width != width || w.Height != height;

    /// <summary>
    /// Binds the frame's target (again, after work that bound a framebuffer of its own: a target drawn, made or
    /// unloaded). Its rows are kept top down, as the window's are: drawn with the projection turned over, its pixels
    /// lie where the window's do, so each is filled exactly as in the window, and the copy into the window turns
    /// nothing over.
    /// </summary>
    private void ResumeFrameTarget()
    {
        if (!_inFrame || _activeTarget != 0)
            return;
        Raylib.BeginTextureMode(_frame);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _frame.Texture.Width, 0, _frame.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling(); // turned over, what faced the window faces away
    }

    /// <summary>Draws what the frame's target holds into the window, pixel for pixel, and leaves the window bound.</summary>
    private void ShowFrameTarget()
    {
        if (!_inFrame)
            return;
        _inFrame = false;
        Raylib.EndTextureMode(); // draws what is batched into the target, then binds the window
        Rlgl.EnableBackfaceCulling();
        const int readFramebuffer = 0x8CA8, drawFramebuffer = 0x8CA9, framebuffer = 0x8D40, colourBit = 0x4000;
        int w = _frame.Texture.Width, h = _frame.Texture.Height;
        Rlgl.BindFramebuffer(readFramebuffer, _frame.Id);
        Rlgl.BindFramebuffer(drawFramebuffer, 0);
        // the target's top row is its last: copied to the window's top row, which is the window's first
        BlitFramebuffer(0, 0, w, h, 0, h, w, 0, colourBit);
        Rlgl.BindFramebuffer(framebuffer, 0);
    }

    // the binding declares this one without its parameters; raylib's own copies the read framebuffer's rectangle to
    // the draw framebuffer's (corners, not sizes) by the nearest pixel
    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
