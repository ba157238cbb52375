using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Stack<Rectangle> _clips = new();
    private readonly HashSet<int> _loadedGlyphs = new();
    private readonly string? _fontPath;
    private readonly FontMetrics? _fontMetrics;
    private readonly GlTextureParameters? _gl = GlTextureParameters.TryLoad();
    private Font _font;
    private bool _ownFont;
    private bool _glyphsAdded;
    private int _nextId = 1;
    private bool _drawing;

    internal string? ScreenshotPath;

    /// <summary>
    /// The system font, found, read and rasterised into its atlas: the part of the renderer's set-up that needs no
    /// window, so it is made while the window opens (<see cref="PrepareSystemFont"/>) and only uploaded once it is open.
    /// </summary>
    internal sealed class SystemFont
    {
        public required string? Path { get; init; }
        public required int[] CodePoints { get; init; }
        public required FontAtlas? Atlas { get; init; }
        public required FontMetrics? Metrics { get; init; }
    }

    /// <summary>Finds the system font and rasterises the game's characters from it; any thread, no window needed.</summary>
    internal static SystemFont PrepareSystemFont()
    {
        string? path = SystemFonts.FindTrueType();
        int[] codePoints = SystemFonts.CodePoints();
        FontAtlas? atlas = path == null ? null : FontAtlas.Rasterise(path, codePoints, FontMetrics.BaseSize);
        return new SystemFont
        {
            Path = path,
            CodePoints = codePoints,
            Atlas = atlas,
            Metrics = atlas == null ? null : FontMetrics.TryLoad(path!),
        };
    }

    /// <summary>The renderer with a font prepared beforehand; needs the window's graphics context (its thread).</summary>
    internal RaylibRenderer(SystemFont prepared)
    {
        if (prepared.Path != null)
        {
            foreach (int cp in prepared.CodePoints)
                _loadedGlyphs.Add(cp);
            if (prepared.Atlas != null && TakeFont(prepared.Atlas))
            {
                _fontPath = prepared.Path;
                _fontMetrics = prepared.Metrics;
                Log.Info($"Font: {prepared.Path}");
                return;
            }
        }
        Log.Warning("No TrueType font found in the system font folders; using the built-in font");
        _loadedGlyphs.Clear();
        for (int c = 0x20; c <= 0x7E; c++)
            _loadedGlyphs.Add(c);
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Loads the font file with every glyph in <see cref="_loadedGlyphs"/>; keeps the old font when it fails.</summary>
    private bool LoadFont(string path) =>
        FontAtlas.Rasterise(path, _loadedGlyphs.ToArray(), FontMetrics.BaseSize) is { } atlas && TakeFont(atlas);

    /// <summary>Uploads a rasterised font and draws text and shapes from it; keeps the old font when the upload fails.</summary>
    private bool TakeFont(FontAtlas atlas)
    {
        Font font = atlas.Upload(_gl);
        if (font.Texture.Id == 0 || font.GlyphCount <= 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        if (_ownFont)
            Raylib.UnloadFont(_font);
        _font = font;
        _ownFont = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        // The atlas keeps a small white block in its bottom-right corner: drawing shapes from it lets
        // shapes and text share one texture, so a panel of both is drawn in one batch.
        var white = new Rectangle(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1);
        Raylib.SetShapesTexture(_font.Texture, white);
        return true;
    }

    /// <summary>
    /// Notes the characters of a text the loaded glyphs lack but the font file has: the font is loaded again with
    /// them before the next frame is drawn, so every character the game's texts use is drawn, not only a fixed set.
    /// </summary>
    private void NoteGlyphs(string text)
    {
        if (_fontMetrics == null)
            return;
        foreach (char ch in text)
        {
            if (ch < 0x17F)
                continue;
            foreach (Rune r in text.EnumerateRunes())
            {
                if (!_loadedGlyphs.Contains(r.Value) && _fontMetrics.Has(r.Value))
                {
                    _loadedGlyphs.Add(r.Value);
                    _glyphsAdded = true;
                }
            }
            return;
        }
    }

    public bool HasGlyph(int codePoint) =>
        codePoint is ' ' or '\n' || (_fontMetrics?.Has(codePoint) ?? _loadedGlyphs.Contains(codePoint));

    private static RColor C(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    public void BeginDraw(Color clear)
    {
        if (_glyphsAdded && _fontPath != null)
        {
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
        while (_clips.Count > 0)
            PopClip();
        ShowFrameTarget();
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

    /// <summary>Corner segments: enough for a smooth curve at that radius, few for small ones.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 3, 12);

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    public void FillRect(RectF rect, Color color)
    {
        Drawn(rect.Width * rect.Height);
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Drawn(rect.Width * rect.Height);
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(R(rect), C(color));
        else
            Raylib.DrawRectangleRounded(R(rect), Roundness(rect, radius), Segments(radius), C(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), Segments(radius), thickness, C(color));

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Drawn(MathF.PI * radius * radius);
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Raylib.DrawRing(center, Math.Max(0, radius - thickness), radius, 0, 360, 48, C(color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        Drawn(MathF.PI * (outerRadius * outerRadius - innerRadius * innerRadius) * Math.Abs(endAngle - startAngle) / 360);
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

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        NoteGlyphs(text);
        Raylib.DrawTextEx(_font, text, position, size, 0, C(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        NoteGlyphs(text);
        return Raylib.MeasureTextEx(_font, text, size, 0);
    }

    /// <summary>Drawing is paid per pixel here (in software under Xvfb): a still layer is shown from one image.</summary>
    public bool CachesLayers => true;

    /// <summary>Blending reads and mixes every pixel in software here: an opaque part is only written.</summary>
    public bool CopiesOpaqueParts => true;

    /// <summary>A picture's one call kept in a target unblended is shown again with the screen's own blending.</summary>
    public bool KeepsCallsStraight => true;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => CreateTexture(width, height, pixels, 0);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels, int leftOutLevels)
    {
        if (pixels.Length < width * height)
            throw new ArgumentException("Too few pixels for the texture size", nameof(pixels));
        int levels = MipChain.LevelCount(width, height);
        int left = Math.Clamp(leftOutLevels, 0, levels - 1);
        // Mipmaps keep a large picture drawn small (a 256 px icon on a 40 px price line) smooth, not grainy. They are
        // made here and sent with the picture in one upload: a software driver asked to make them compiles shaders
        // for it, which took the window's start-up most of a second.
        // every pixel of the chain is written before the driver copies it: the array is not cleared first
        Color[] chain = GC.AllocateUninitializedArray<Color>(MipChain.ChainLength(width, height));
        MipChain.Build(pixels, width, height, chain);
        // a picture always drawn small is sent from its first level that is kept: the levels a draw samples are the
        // same texels, and its coordinates, normalised by the full size, land on them as before
        int from = MipChain.LevelStart(width, height, left);
        (int keptWidth, int keptHeight) = MipChain.LevelSize(width, height, left);
        Texture2D tex;
        fixed (Color* p = chain)
        {
            var image = new Image
            {
                Data = p + from,
                Width = keptWidth,
                Height = keptHeight,
                Mipmaps = levels - left,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        int id = _nextId++;
        if (left > 0)
        {
            // raylib normalises source rectangles by the size it is given: the full one, as the handle's
            tex.Width = width;
            tex.Height = height;
            _withoutFullLevel.Add(id);
        }
        _textures[id] = tex;
        return new TextureHandle(id, width, height);
    }

    // textures made without their full-size level: they cannot be read back
    private readonly HashSet<int> _withoutFullLevel = new();

    public bool ReadsTexturesBack => true;

    public ImageData? ReadTexture(TextureHandle texture)
    {
        if (!_textures.TryGetValue(texture.Id, out Texture2D tex) || _withoutFullLevel.Contains(texture.Id))
            return null;
        // the base level, as it was uploaded: 8 bits a channel, rows top first
        Image read = Raylib.LoadImageFromTexture(tex);
        try
        {
            if (read.Data == null || read.Width != texture.Width || read.Height != texture.Height || read.Format != PixelFormat.UncompressedR8G8B8A8)
                return null;
            var image = new ImageData(texture.Width, texture.Height);
            new ReadOnlySpan<Color>(read.Data, texture.Width * texture.Height).CopyTo(image.Pixels);
            return image;
        }
        finally
        {
            Raylib.UnloadImage(read);
        }
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (_textures.Remove(texture.Id, out Texture2D tex))
            Raylib.UnloadTexture(tex);
        _withoutFullLevel.Remove(texture.Id);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint)
    {
        Drawn(dest.Width * dest.Height);
        if (_textures.TryGetValue(texture.Id, out Texture2D tex))
        {
            Raylib.DrawTexturePro(tex, R(source), R(dest), origin, rotation, C(tint));
            return;
        }
        if (_targets.TryGetValue(texture.Id, out RenderTexture2D rt))
        {
            // A render target's rows are stored bottom up: read the source mirrored. Its colours are
            // premultiplied (see BeginRenderTarget), so it is drawn with premultiplied blending.
            var src = new Rectangle(source.X, rt.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
            float a = tint.A / 255f;
            var pre = new RColor((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
            if (_straight)
                _premultipliedStraight.Add((_activeTarget, _straightArea)); // its colours are copied in premultiplied, and shown so
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (IsPixelCopy(source, dest, origin, rotation, tint) && CopyShader() is { } copy)
            {
                // Texel for pixel, untinted: the same pixels by the nearest texel through a shader that only reads
                // it, which the software rasteriser fills at a fraction of the cost of a filtered, tinted quad.
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
                Raylib.BeginShaderMode(copy);
                Raylib.DrawTexturePro(rt.Texture, src, R(dest), origin, rotation, pre);
                Raylib.EndShaderMode();
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            }
            else
            {
                Raylib.DrawTexturePro(rt.Texture, src, R(dest), origin, rotation, pre);
            }
            Raylib.EndBlendMode();
            if (_activeTarget != 0)
                UseTargetBlending();
            HandOverIfDue();
        }
    }

    public void DrawOpaqueTexture(TextureHandle texture, RectF source, RectF dest)
    {
        if (!_targets.TryGetValue(texture.Id, out RenderTexture2D rt) || !IsPixelCopy(source, dest, Vector2.Zero, 0, Color.White)
            || CopyShader() is not { } copy)
        {
            DrawTexture(texture, source, dest, Vector2.Zero, 0, Color.White);
            return;
        }
        Drawn(dest.Width * dest.Height);
        // every pixel is opaque: copied over what lies under it, unblended (the same pixels, less work a pixel)
        var src = new Rectangle(source.X, rt.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.BeginShaderMode(copy);
        Raylib.DrawTexturePro(rt.Texture, src, R(dest), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Rlgl.EnableColorBlend();
        HandOverIfDue();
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

    /// <summary>
    /// A draw that puts each texel on one whole pixel, unrotated and untinted: sampling it by the nearest texel gives
    /// exactly what filtering gives, and the tint needs no multiply.
    /// </summary>
    internal static bool IsPixelCopy(RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        rotation == 0 && origin == Vector2.Zero && tint == Color.White
        && source.Width == dest.Width && source.Height == dest.Height && source.Width > 0 && source.Height > 0
        && IsWhole(source.X) && IsWhole(source.Y) && IsWhole(dest.X) && IsWhole(dest.Y) && IsWhole(dest.Width) && IsWhole(dest.Height);

    private static bool IsWhole(float v) => v == MathF.Round(v);

    private const string CopyFragmentShader =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private Shader _copyShader;
    private bool _copyShaderTried;

    /// <summary>The shader that only reads the texel, made with the first copy; null where it cannot be built.</summary>
    private Shader? CopyShader()
    {
        if (!_copyShaderTried)
        {
            _copyShaderTried = true;
            _copyShader = Raylib.LoadShaderFromMemory(null, CopyFragmentShader);
            if (!Raylib.IsShaderValid(_copyShader) || _copyShader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Warning("The copy shader could not be built; layer images are drawn with the default shader");
                _copyShader = default;
            }
        }
        return _copyShader.Id != 0 ? _copyShader : null;
    }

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
            Drawn(MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Quads batched right after a textured triangle draw come out as slivers (the glyphs of a label on a
        // rotated card, for one): close the batch here so what follows starts a fresh one.
        Rlgl.DrawRenderBatchActive();
        HandOverIfDue();
    }

    public void PushClip(RectF rect)
    {
        var r = R(rect);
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
        _withoutFullLevel.Clear();
        foreach (RenderTexture2D rt in _targets.Values)
            Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        _unmade.Clear();
        if (_frame.Id != 0)
            Raylib.UnloadRenderTexture(_frame);
        _frame = default;
        if (_ownFont)
            Raylib.UnloadFont(_font);
        if (_copyShader.Id != 0)
            Raylib.UnloadShader(_copyShader);
        _copyShader = default;
    }
}
