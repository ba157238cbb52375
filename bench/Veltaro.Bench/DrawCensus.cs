/*
 * Runs a chosen scene headless and prints where the drawing effort of one frame goes. Run drives
 * the engine through a Platform that behaves as the headless one but hands out a Counting
 * renderer, which tallies draw calls by kind instead of painting them. After warm-up frames, and
 * an optional allocation measurement, one further frame is drawn and its tallies are printed. A
 * second table then walks the live scene graph and sums graphic areas by object path, so a costly
 * kind of call can be related to the objects behind it.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Bench;

/// <summary>Diagnostic: what one frame asks of the renderer (calls, covered pixels, clips), by kind.</summary>
public static class DrawCensus
{
    /// <summary>
    /// Text measuring, textures and render targets go to the wrapped headless renderer, so the
    /// engine gets usable sizes and handles, while the drawing calls end in the tallies here.
    /// BeginDraw empties the tallies, so what can be read after a frame belongs to that frame.
    /// </summary>
    private sealed class Counting : IRenderer
    {
        private readonly HeadlessRenderer _inner = new();
        private readonly Stack<RectF> _clips = new();
        /// <summary>
        /// The clip in force while the clip stack is empty; its 720 by 1280 matches the screen size
        /// by which Run and Note divide.
        /// </summary>
        public RectF Screen = new(0, 0, 720, 1280);
        public readonly Dictionary<string, (int Calls, double Pixels)> Kinds = new();
        public int Pushes, TextureSwitches;
        public readonly List<string> Big = new();
        public bool ListBig;
        private int _lastTexture = -1;

        private RectF Clip => _clips.Count > 0 ? _clips.Peek() : Screen;

        /// <summary>
        /// Adds one call and its visible area to a kind. Shapes arrive as bounding boxes, so a
        /// circle of radius 10 counts 400 pixels, and overlapping draws add up, which is why a
        /// frame can total more than one screen.
        /// </summary>
        private void Note(string kind, RectF r)
        {
            RectF c = r.Intersect(Clip);
            // Both sides are tested because two negative sides would multiply to a positive area;
            // a draw clipped away entirely still counts as a call, with no pixels.
            double px = c.Width > 0 && c.Height > 0 ? c.Width * c.Height : 0;
            Kinds.TryGetValue(kind, out var k);
            Kinds[kind] = (k.Calls + 1, k.Pixels + px);
            // Only draws covering over a twentieth of the screen, 46,080 pixels, are listed: a
            // full-width bar 64 high is exactly that and stays out, one 65 high is listed.
            if (ListBig && px > 720 * 1280 * 0.05)
                Big.Add(string.Create(CultureInfo.InvariantCulture, $"{kind} {c.X:0},{c.Y:0} {c.Width:0}x{c.Height:0} ({px / (720.0 * 1280):0.00})"));
        }

        /// <summary>
        /// Counts a switch when the texture differs from the previous draw's. Plain shapes pass 0
        /// and text passes -2, so a run of rectangles costs one switch at most, while rectangle,
        /// text, rectangle costs at least two.
        /// </summary>
        private void Tex(int id)
        {
            if (id != _lastTexture)
                TextureSwitches++;
            _lastTexture = id;
        }

        public bool CachesLayers => true;

        public void BeginDraw(Color clear) { Kinds.Clear(); Big.Clear(); Pushes = TextureSwitches = 0; _clips.Clear(); }
        public void EndDraw() { }
        public void FillRect(RectF rect, Color color) { Tex(0); Note("rect", rect); }
        public void FillRoundedRect(RectF rect, float radius, Color color) { Tex(0); Note("rounded", rect); }
        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) { Tex(0); Note("stroke", rect); }
        public void FillCircle(Vector2 c, float r, Color color) { Tex(0); Note("circle", new RectF(c.X - r, c.Y - r, 2 * r, 2 * r)); }
        public void StrokeCircle(Vector2 c, float r, float t, Color color) { Tex(0); Note("circle", new RectF(c.X - r, c.Y - r, 2 * r, 2 * r)); }
        public void FillRing(Vector2 c, float i, float r, float a, float b, Color color) { Tex(0); Note("ring", new RectF(c.X - r, c.Y - r, 2 * r, 2 * r)); }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Tex(0); Note("triangle", Bounds([a, b, c])); }
        public void DrawLine(Vector2 a, Vector2 b, float t, Color color) { Tex(0); Note("line", Bounds([a, b])); }
        public void DrawText(string text, Vector2 p, float size, Color color)
        {
            Tex(-2);
            Vector2 m = _inner.MeasureText(text, size);
            Note("text", new RectF(p.X, p.Y, m.X, m.Y));
        }
        public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);
        public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<Color> px) => _inner.CreateTexture(w, h, px);
        public void DeleteTexture(TextureHandle t) => _inner.DeleteTexture(t);
        public void DrawTexture(TextureHandle t, RectF s, RectF d, Vector2 o, float rot, Color tint) { Tex(t.Id); Note("texture", d); }
        public void DrawTriangles(TextureHandle t, ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> uv, Color tint) { Tex(t.Id); Note("triangles", Bounds(p)); }
        /// <summary>
        /// Intersecting with the current clip means a nested clip can only narrow the area, and
        /// popping restores the outer one without recomputing it.
        /// </summary>
        public void PushClip(RectF rect) { Pushes++; _clips.Push(rect.Intersect(Clip)); }
        public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }
        public RenderTargetHandle CreateRenderTarget(int w, int h) => _inner.CreateRenderTarget(w, h);
        public void BeginRenderTarget(RenderTargetHandle t, Color? clear = null, RectF? view = null) => _inner.BeginRenderTarget(t, clear, view);
        public void EndRenderTarget() => _inner.EndRenderTarget();
        public TextureHandle GetRenderTargetTexture(RenderTargetHandle t) => _inner.GetRenderTargetTexture(t);
        public void DeleteRenderTarget(RenderTargetHandle t) => _inner.DeleteRenderTarget(t);

        private static RectF Bounds(ReadOnlySpan<Vector2> p)
        {
            // Starting from the opposite extremes lets the first point set all four bounds.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (Vector2 v in p) { x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y); }
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    private sealed class Platform : IPlatform
    {
        private readonly HeadlessPlatform _inner = new();
        public readonly Counting Census = new();
        public string Name => "census";
        public bool IsHeadless => true;
        public double RealTime => _inner.RealTime;
        public bool CloseRequested => false;
        public bool IsPaused => false;
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public IRenderer Renderer => Census;
        public IInputDevice Input => _inner.Input;
        public IAudioDevice Audio => _inner.Audio;
        public float BeginFrame() => _inner.BeginFrame();
        public void EndFrame() => _inner.EndFrame();
        public bool RequestScreenshot(string path) => false;
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>"--draw-census country|canvas": prints one steady frame's renderer calls by kind.</summary>
    public static int Run(string what, int depth)
    {
        var platform = new Platform();
        // A new folder name on each run keeps a save from an earlier run out of the scene being
        // counted.
        string data = Path.Combine(Path.GetTempPath(), "veltaro-bench-census-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(platform, data);
        if (what == "canvas")
            UiStressScene.Build();
        else if (what == "country")
            CountrySceneBenchScene.Build();
        else
        {
            // the shipped game on a first launch, as --ratio-panels plays it: "map", "props" or "sciences"
            GameScenes.Start();
            if (!BenchScene.RunToCountryMap())
                return 1;
            BenchScene.OpenPanelModules();
            if (what == "props")
                Veltaro.PropsPanels.Components.PropsPanel.Instance!.Show(false);
            else if (what == "sciences")
                Veltaro.Sciences.Components.SciencePanel.Instance!.Show();
        }
        // The country map is built during the first frames, so the scene has to run for a while
        // before a frame is typical.
        for (int i = 0; i < 120; i++)
            EngineCore.RunFrame();
        // An unset or unreadable variable gives 0, which skips the allocation measurement and its
        // division by the frame count.
        int measured = int.TryParse(Environment.GetEnvironmentVariable("VELTARO_CENSUS_FRAMES"), out int f) ? f : 0;
        // This counter covers the calling thread alone, so allocations by worker threads are not
        // in the figure. 6,000 bytes over 300 frames print as 20.0 B a frame.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
            EngineCore.RunFrame();
        if (measured > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main thread: {(GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)measured:0.0} B a frame over {measured} frames"));
        Counting c = platform.Census;
        // Switched on only now, so the frames above, including those measured for allocations, do
        // not build the strings of the large-draw list.
        c.ListBig = true;
        EngineCore.RunFrame();
        double screen = 720.0 * 1280;
        foreach ((string kind, (int calls, double px)) in c.Kinds.OrderByDescending(k => k.Value.Pixels))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-10} {calls,5} calls {px / screen,7:0.00} screens"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total {c.Kinds.Values.Sum(k => k.Calls)} calls, {c.Kinds.Values.Sum(k => k.Pixels) / screen:0.00} screens, {c.Pushes} clips, {c.TextureSwitches} texture switches"));
        foreach (string b in c.Big)
            Console.WriteLine("  " + b);
        // These areas come from the graphics' rectangles, limited to the screen but not by clips,
        // and a graphic counts once however many calls it makes, so the table need not add up to
        // the totals above.
        var byPart = new Dictionary<string, (int N, double Px)>();
        var k = new Vector3[4];
        foreach (Veltaro.Engine.UI.Graphic g in EngineCore.RootObjects.SelectMany(r => r.GetComponentsInChildren<Veltaro.Engine.UI.Graphic>()))
        {
            if (!g.isActiveAndEnabled || g.transform is not Veltaro.Engine.UI.RectTransform rt || g.color.A == 0)
                continue;
            rt.GetWorldCorners(k);
            // Corners 0 and 2 are diagonal opposites, and taking the minimum and maximum works
            // whichever way round they lie. A graphic from x -50 to 50 counts as 50 wide; one
            // wholly off screen is skipped below.
            float x0 = MathF.Max(0, MathF.Min(k[0].X, k[2].X)), x1 = MathF.Min(720, MathF.Max(k[0].X, k[2].X));
            float y0 = MathF.Max(0, MathF.Min(k[0].Y, k[2].Y)), y1 = MathF.Min(1280, MathF.Max(k[0].Y, k[2].Y));
            if (x1 <= x0 || y1 <= y0)
                continue;
            string[] parts = g.gameObject.Path.Split('/');
            // The depth sets how coarse the grouping is: at 2, a path A/B/C/D is added to A/B. A
            // shorter path is kept whole, and a depth of 0 puts everything in one row.
            string key = string.Join("/", parts.Take(depth));
            byPart.TryGetValue(key, out var v);
            byPart[key] = (v.N + 1, v.Px + (x1 - x0) * (y1 - y0));
        }
        foreach ((string key, (int n, double px)) in byPart.OrderByDescending(p => p.Value.Px).Take(40))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {px / screen,6:0.00} screens {n,4} graphics  {key}"));
        return 0;
    }
}
