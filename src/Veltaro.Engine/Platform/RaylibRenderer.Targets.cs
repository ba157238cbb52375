using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    // ---- render targets ----

    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private int _activeTarget;
    private bool _straight; // the open target takes what is drawn unblended (see BeginStraightTarget)
    private RectF _straightArea;
    private readonly HashSet<(int Target, RectF Area)> _premultipliedStraight = new(); // straight areas holding a layer's image
    private readonly Dictionary<(int Target, RectF Area), List<RectF>> _colouredRuns = new(); // where a straight area has colour
    private readonly HashSet<(int Target, RectF Area)> _unreadStraight = new(); // straight areas drawn this frame
    private Vector2 _viewOrigin;
    private float _viewZoom = 1;
    private Rectangle[] _screenClips = [];

    // targets handed out and not drawn into yet: their memory is made when they first are (see CreateRenderTarget)
    private readonly Dictionary<int, (int Width, int Height)> _unmade = new();

    /// <summary>
    /// A target of that size, clear. Its memory (held by a software driver in the process's own) is made when it is
    /// first drawn into: until then it shows as clear, as it is, and a target that is never drawn into (an effect
    /// camera's while no effect plays) costs nothing.
    /// </summary>
    public RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size");
        int id = _nextId++;
        _unmade[id] = (width, height);
        return new RenderTargetHandle(id, width, height);
    }

    private void MakeTarget(int id, int width, int height)
    {
        // making a framebuffer binds the window's: what the frame batched is drawn where it belongs first
        SettleBeforeTarget();
        RenderTexture2D rt = LoadColourTarget(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib.EndTextureMode();
        ResumeFrameTarget();
        _targets[id] = rt;
    }

    /// <summary>
    /// A framebuffer with a colour texture and nothing else: the interface is drawn without a depth test, so the depth
    /// buffer raylib's LoadRenderTexture adds (4 bytes a pixel, 3.5 MiB for a layer of the whole window, held by a
    /// software driver in the process's memory) would never be read. Its bytes are kept blue first where the GL calls
    /// for that can be reached, as the window's are: a software driver then copies the target into the frame and the
    /// frame into the window by its fast paths (which round a blend's soft edge a level apart at a few pixels).
    /// Unloaded by UnloadRenderTexture like raylib's.
    /// </summary>
    private RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            throw new InvalidOperationException($"Could not create a {width}x{height} render target");
        Rlgl.EnableFramebuffer(fbo);
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0 && _gl != null)
        {
            Rlgl.EnableTexture(colour);
            _gl.StoreBlueFirst(width, height);
            Rlgl.DisableTexture();
        }
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = colour != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var rt = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(rt);
            throw new InvalidOperationException($"Could not create a {width}x{height} render target");
        }
        return rt;
    }

    public void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null)
    {
        if (_activeTarget != 0)
            throw new InvalidOperationException("Render targets do not nest: end the open one first");
        // one that cannot be made is let go: drawing into it again finds no target
        if (_unmade.Remove(target.Id, out (int Width, int Height) size))
            MakeTarget(target.Id, size.Width, size.Height);
        if (!_targets.TryGetValue(target.Id, out RenderTexture2D rt))
            throw new ArgumentException($"Render target {target.Id} does not exist", nameof(target));
        // Screen clips do not apply inside the target; they come back at the end.
        _screenClips = _clips.Reverse().ToArray();
        if (_clips.Count > 0)
            Raylib.EndScissorMode();
        _clips.Clear();
        SettleBeforeTarget();
        _activeTarget = target.Id;
        Raylib.BeginTextureMode(rt);
        if (_inFrame)
            Rlgl.EnableBackfaceCulling(); // the frame's target draws with it off (see ResumeFrameTarget)
        if (clear is Color c)
        {
            // The target holds premultiplied colour.
            float a = c.A / 255f;
            Raylib.ClearBackground(new RColor((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), c.A));
        }
        RectF v = view ?? new RectF(0, 0, target.Width, target.Height);
        _viewOrigin = new Vector2(v.X, v.Y);
        _viewZoom = v.Width > 0 ? target.Width / v.Width : 1;
        Raylib.BeginMode2D(new Camera2D { Target = _viewOrigin, Offset = Vector2.Zero, Rotation = 0, Zoom = _viewZoom });
        UseTargetBlending();
    }

    /// <summary>
    /// Inside a target, colour blends as usual but alpha accumulates as coverage (one minus the product of
    /// what lets light through), so a transparent target ends up holding premultiplied colour.
    /// </summary>
    private static void UseTargetBlending()
    {
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndRenderTarget()
    {
        if (_activeTarget == 0)
        {
            Log.Warning("EndRenderTarget without a matching BeginRenderTarget");
            return;
        }
        if (_straight)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            _straight = false;
        }
        while (_clips.Count > 0)
            PopClip();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        _activeTarget = 0;
        ResumeFrameTarget();
        _viewOrigin = Vector2.Zero;
        _viewZoom = 1;
        foreach (Rectangle r in _screenClips)
            _clips.Push(r);
        _screenClips = [];
        if (_clips.Count > 0)
        {
            Rectangle top = _clips.Peek();
            Raylib.BeginScissorMode((int)top.X, (int)top.Y, (int)MathF.Ceiling(top.Width), (int)MathF.Ceiling(top.Height));
        }
    }

    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) =>
        _targets.ContainsKey(target.Id) || _unmade.ContainsKey(target.Id) ? new TextureHandle(target.Id, target.Width, target.Height) : default;

    public void DeleteRenderTarget(RenderTargetHandle target)
    {
        if (_activeTarget == target.Id && target.IsValid)
            EndRenderTarget();
        _unmade.Remove(target.Id);
        if (_targets.Remove(target.Id, out RenderTexture2D rt))
        {
            // unloading a framebuffer binds the window's
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadRenderTexture(rt);
            ResumeFrameTarget();
        }
        _premultipliedStraight.RemoveWhere(p => p.Target == target.Id);
        _unreadStraight.RemoveWhere(p => p.Target == target.Id);
        foreach ((int Target, RectF Area) kept in _colouredRuns.Keys)
        {
            if (kept.Target == target.Id)
                _colouredRuns.Remove(kept);
        }
    }

    /// <summary>
    /// Reads each straight target drawn into this frame once and notes where its new pictures have colour, so that
    /// from the next frame on they are copied only there (see <see cref="ColouredRuns"/>). Pictures change seldom:
    /// most frames read nothing.
    /// </summary>
    private void ReadStraightAreas()
    {
        if (_unreadStraight.Count == 0)
            return;
        foreach (int target in _unreadStraight.Select(p => p.Target).Distinct().ToList())
        {
            if (_targets.TryGetValue(target, out RenderTexture2D rt))
                ReadStraightAreas(target, rt.Texture);
        }
        _unreadStraight.Clear();
    }

    private void ReadStraightAreas(int target, Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        void* read = null;
        Image image = default;
        try
        {
            if (_gl != null)
            {
                // in the page's own byte order, blue first: the runs look only at alpha, the fourth byte in either
                // order, and for premultiplied places at any channel
                read = NativeMemory.Alloc((nuint)w * (nuint)h * 4);
                Rlgl.EnableTexture(texture.Id);
                _gl.ReadBlueFirst(read);
                Rlgl.DisableTexture();
            }
            else
            {
                image = Raylib.LoadImageFromTexture(texture);
                if (image.Data == null || image.Width != w || image.Height != h || image.Format != PixelFormat.UncompressedR8G8B8A8)
                    return;
                read = image.Data;
            }
            var pixels = new ReadOnlySpan<Color>(read, w * h);
            foreach ((int Target, RectF Area) drawn in _unreadStraight)
            {
                if (drawn.Target == target)
                    _colouredRuns[drawn] = ColouredRuns.Of(pixels, w, h, drawn.Area, _premultipliedStraight.Contains(drawn));
            }
        }
        finally
        {
            if (image.Data != null)
                Raylib.UnloadImage(image);
            else if (read != null)
                NativeMemory.Free(read);
        }
    }

    public void BeginStraightTarget(RenderTargetHandle target, RectF area)
    {
        BeginRenderTarget(target);
        // The window's rows run top down where a target's run bottom up: drawn with the projection turned over, the
        // target's pixels lie where the screen's do, so each is sampled and filled exactly as on the screen.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Width, 0, target.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        _straight = true;
        _straightArea = area;
        _premultipliedStraight.Remove((target.Id, area));
        // what the page held there is drawn over: the runs of colour are read again once the frame is drawn
        foreach ((int Target, RectF Area) kept in _colouredRuns.Keys)
        {
            if (kept.Target == target.Id && kept.Area.Overlaps(area))
                _colouredRuns.Remove(kept);
        }
        _unreadStraight.Add((target.Id, area));
        PushClip(area);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0)); // inside the clip: the other pictures of the page stay
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    public void DrawStraightTexture(TextureHandle texture, RectF area)
    {
        if (!_targets.TryGetValue(texture.Id, out RenderTexture2D rt))
            return;
        // the texels are the call's own colour and coverage, stored top down: read exactly, they blend as the call
        // did (a layer's image drawn in was copied in premultiplied, and is blended so)
        Shader? copy = IsPixelCopy(area, area, Vector2.Zero, 0, Color.White) ? CopyShader() : null;
        Raylib.BeginBlendMode(_premultipliedStraight.Contains((texture.Id, area)) ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        if (copy is { } shader)
        {
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
            Raylib.BeginShaderMode(shader);
        }
        if (copy != null && _colouredRuns.TryGetValue((texture.Id, area), out List<RectF>? runs))
        {
            // only where the picture has colour: the rest would blend clear texels over the screen
            foreach (RectF run in runs)
            {
                Drawn(run.Width * run.Height);
                Raylib.DrawTexturePro(rt.Texture, R(run), R(run), Vector2.Zero, 0, RColor.White);
            }
        }
        else
        {
            Drawn(area.Width * area.Height);
            Raylib.DrawTexturePro(rt.Texture, R(area), R(area), Vector2.Zero, 0, RColor.White);
        }
        if (copy != null)
        {
            Raylib.EndShaderMode();
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        }
        Raylib.EndBlendMode();
        if (_activeTarget != 0)
            UseTargetBlending();
        HandOverIfDue();
    }
}
