using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A renderer that draws nothing but remembers what the last frame asked for (texts, call count),
/// with text metrics that depend only on the text: 0.5 x size per character, size high per line; or, given a
/// <see cref="Font"/>, the widths the window's renderer gives with that font.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<string> _texts = new();
    private readonly List<string> _lastTexts = new();
    private readonly List<RectF> _areas = new();
    private readonly List<RectF> _lastAreas = new();
    private int _nextTexture = 1;
    private int _clipDepth;

    public int DrawCalls { get; private set; }

    /// <summary>
    /// Whether still layers are shown from their image (off by default, so every text of every frame is read in
    /// <see cref="LastFrameTexts"/>); tests of the layers switch it on.
    /// </summary>
    public bool CachesLayers { get; set; }

    /// <summary>Whether a still picture of one call is kept in a page as the window keeps it (off by default, as <see cref="CachesLayers"/>).</summary>
    public bool KeepsCallsStraight { get; set; }

    public void BeginStraightTarget(RenderTargetHandle target, RectF area) => BeginRenderTarget(target);

    public void DrawStraightTexture(TextureHandle texture, RectF area) => Area(area);

    public int LastFrameDrawCalls { get; private set; }

    private readonly List<int> _targetCalls = new(), _lastTargetCalls = new();

    /// <summary>The calls made into each target the last completed frame drew into, in the order they were drawn.</summary>
    public IReadOnlyList<int> LastFrameTargetCalls => _lastTargetCalls;

    /// <summary>
    /// Whether drawing counts as paid per pixel, as in the window (off by default): a still layer's opaque part is
    /// copied on its own and what an opaque card covers is left out of the canvases under it; tests of that switch it on.
    /// </summary>
    public bool CopiesOpaqueParts { get; set; }

    /// <summary>The screen rectangles of the rectangles and pictures the last completed frame drew on the screen (not into images), in draw order.</summary>
    public IReadOnlyList<RectF> LastFrameAreas => _lastAreas;

    /// <summary>Frames drawn so far (a frame the engine does not draw, as while minimised, is not counted).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Every text drawn in the last completed frame, in draw order.</summary>
    public IReadOnlyList<string> LastFrameTexts => _lastTexts;

    public int LiveTextures { get; private set; }

    public void BeginDraw(Color clear)
    {
        DrawCalls = 0;
        _texts.Clear();
        _targetCalls.Clear();
        _areas.Clear();
        _clipDepth = 0;
    }

    public void EndDraw()
    {
        FramesDrawn++;
        LastFrameDrawCalls = DrawCalls;
        _lastTargetCalls.Clear();
        _lastTargetCalls.AddRange(_targetCalls);
        _lastTexts.Clear();
        _lastTexts.AddRange(_texts);
        _lastAreas.Clear();
        _lastAreas.AddRange(_areas);
    }

    public void FillRect(RectF rect, Color color) => Area(rect);

    public void FillRoundedRect(RectF rect, float radius, Color color) => Area(rect);

    private void Area(RectF rect)
    {
        DrawCalls++;
        if (!_activeTarget.IsValid)
            _areas.Add(rect);
    }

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

    /// <summary>The font the texts are measured with, as the window measures them; null for the fixed metrics.</summary>
    public FontMetrics? Font { get; set; }

    public Vector2 MeasureText(string text, float size) => Font?.Measure(text, size) ?? Measure(text, size);

    public bool HasGlyph(int codePoint) => Font?.Has(codePoint) ?? true;

    public float CapitalRatio => Font?.CapitalRatio ?? FontMetrics.DefaultCapitalRatio;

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

    // the pixels of each live texture, kept as a graphics card keeps them, so they can be read back
    private readonly Dictionary<int, Color[]> _texturePixels = new();

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => CreateTexture(width, height, pixels, 0);

    /// <summary>Keeps the finest level that is not left out, as a graphics card would hold it (see <see cref="IRenderer"/>).</summary>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels, int leftOutLevels)
    {
        if (pixels.Length < width * height)
            throw new ArgumentException("Too few pixels for the texture size", nameof(pixels));
        LiveTextures++;
        var texture = new TextureHandle(_nextTexture++, width, height);
        int left = Math.Clamp(leftOutLevels, 0, MipChain.LevelCount(width, height) - 1);
        if (left == 0)
        {
            _texturePixels[texture.Id] = pixels[..(width * height)].ToArray();
            return texture;
        }
        Color[] chain = MipChain.Build(pixels, width, height);
        int from = MipChain.LevelStart(width, height, left);
        (int kw, int kh) = MipChain.LevelSize(width, height, left);
        _keptLevels[texture.Id] = (kw, kh, chain.AsSpan(from, kw * kh).ToArray());
        return texture;
    }

    // the finest level kept of each texture made without its full-size level (they cannot be read back)
    private readonly Dictionary<int, (int Width, int Height, Color[] Pixels)> _keptLevels = new();

    /// <summary>The size of the finest level a live texture keeps (its own size unless levels were left out); null for one this renderer does not have.</summary>
    public (int Width, int Height)? FinestLevel(TextureHandle texture) =>
        _texturePixels.ContainsKey(texture.Id) ? (texture.Width, texture.Height)
        : _keptLevels.TryGetValue(texture.Id, out var kept) ? (kept.Width, kept.Height)
        : null;

    /// <summary>Texels the live textures keep, every kept level's finest.</summary>
    public long KeptTexels => _texturePixels.Values.Sum(p => (long)p.Length) + _keptLevels.Values.Sum(k => (long)k.Pixels.Length);

    public bool ReadsTexturesBack => true;

    public ImageData? ReadTexture(TextureHandle texture)
    {
        if (!_texturePixels.TryGetValue(texture.Id, out Color[]? pixels))
            return null;
        var image = new ImageData(texture.Width, texture.Height);
        pixels.CopyTo(image.Pixels, 0);
        return image;
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (texture.IsValid)
            LiveTextures--;
        _texturePixels.Remove(texture.Id);
        _keptLevels.Remove(texture.Id);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) => Area(dest);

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
        _targetCalls.Add(LastTargetDrawCalls);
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
