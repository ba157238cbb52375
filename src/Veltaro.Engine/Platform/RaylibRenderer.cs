/*
 * Runs a frame on raylib and keeps the clip stack and the textures, targets and font it draws
 * with. A frame goes BeginDraw, draw calls, EndDraw, then Present, which ends raylib's drawing.
 * BeginDraw directs drawing into the frame target; EndDraw closes what was left open, shows that
 * target and writes a requested screenshot. Clips nest through a stack that raylib's single
 * scissor rectangle is set from. Dispose unloads the GPU objects.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    /// <summary>
    /// Held in the pixels of the surface drawn to, each already cut to the one beneath it, so the
    /// top alone is the clip in force.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private readonly HashSet<int> _loadedGlyphs = new();
    private readonly string? _fontPath;
    private readonly FontMetrics? _fontMetrics;
    private readonly GlTextureParameters? _gl = GlTextureParameters.TryLoad();
    private Font _font;
    private bool _ownFont;
    private bool _glyphsAdded;
    /// <summary>
    /// Starts at 1 because a handle with id 0 is not valid.
    /// </summary>
    private int _nextId = 1;
    private bool _drawing;

    internal string? ScreenshotPath;

    private static RColor C(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void BeginDraw(Color clear)
    {
        if (_glyphsAdded && _fontPath != null)
        {
            // Cleared before the load, so a font that fails to load is warned about once and not
            // tried again every frame.
            _glyphsAdded = false;
            if (!LoadFont(_fontPath))
                Log.Warning($"The font {_fontPath} could not be loaded again with the new characters");
        }
        Raylib.BeginDrawing();
        _drawing = true;
        UseFrameTarget();
        Raylib.ClearBackground(C(clear));
        _queuedArea = 0;
        _screenArea = (float)Raylib.GetRenderWidth() * Raylib.GetRenderHeight();
    }

    public void EndDraw()
    {
        if (_activeTarget != 0)
        {
            Log.Error("A render target was still open at the end of the frame");
            EndRenderTarget();
        }
        // Clips left open would also cut the frame target when it is shown.
        while (_clips.Count > 0)
            PopClip();
        ShowFrameTarget();
        if (ScreenshotPath != null)
        {
            string path = ScreenshotPath;
            // Cleared first: one request gives one attempt, even when the export fails.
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
        ReadStraightAreas();
    }

    /// <summary>Ends the frame's drawing and shows it (raylib reads the window's events there); false when nothing was drawn.</summary>
    internal bool Present()
    {
        if (!_drawing)
            return false;
        _drawing = false;
        Raylib.EndDrawing();
        return true;
    }

    public void PushClip(RectF rect)
    {
        var r = R(rect);
        // With view origin (100, 50) and zoom 2, a clip at (110, 60) sized 20 x 10 becomes (20,
        // 20) sized 40 x 20; in a straight target 200 high its Y is then 200 - 20 - 20 = 160.
        if (_activeTarget != 0)
        {
            // Clips are given in drawing space; scissor works in the target's pixels.
            r = new Rectangle((r.X - _viewOrigin.X) * _viewZoom, (r.Y - _viewOrigin.Y) * _viewZoom, r.Width * _viewZoom, r.Height * _viewZoom);
            // raylib turns a clip's rows over for a target; a straight target's rows already run as the screen's
            if (_straight && _targets.TryGetValue(_activeTarget, out RenderTexture2D open))
                r = r with { Y = open.Texture.Height - r.Y - r.Height };
        }
        else if (_inFrame)
        {
            r = r with { Y = _frame.Texture.Height - r.Y - r.Height }; // as in a straight target: rows top down
        }
        if (_clips.Count > 0)
        {
            // A nested clip can only shrink the outer one: spans 0..100 and 80..140 leave 80..100,
            // and spans that do not meet leave size 0, not a negative one.
            Rectangle o = _clips.Peek();
            float x0 = Math.Max(o.X, r.X), y0 = Math.Max(o.Y, r.Y);
            float x1 = Math.Min(o.X + o.Width, r.X + r.Width), y1 = Math.Min(o.Y + o.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        // The unrounded rectangle is kept, so rounding to whole pixels does not add up through
        // nested clips.
        _clips.Push(r);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        // This turns clipping off altogether, so the enclosing clip has to be set again; it is
        // stored converted and cut, and goes in as it is.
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
        _withoutFullLevel.Clear();
        foreach (RenderTexture2D rt in _targets.Values)
            Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        _unmade.Clear();
        if (_frame.Id != 0)
            Raylib.UnloadRenderTexture(_frame);
        _frame = default;
        // Only a font loaded here is unloaded.
        if (_ownFont)
            Raylib.UnloadFont(_font);
        if (_copyShader.Id != 0)
            Raylib.UnloadShader(_copyShader);
        _copyShader = default;
    }
}
