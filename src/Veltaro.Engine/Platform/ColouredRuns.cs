namespace Veltaro.Engine;

/// <summary>
/// The parts of a picture kept in a straight target (see <see cref="IRenderer.BeginStraightTarget"/>) that hold any
/// colour: a round pad or a thin ring fills only part of its square. Where a texel is clear, blending it over the
/// screen leaves the screen as it was, so the copy can skip it; the software rasteriser pays for every pixel a copy
/// covers, clear or not.
/// </summary>
internal static class ColouredRuns
{
    /// <summary>Rows looked at together: each band of the area is copied as a few runs across it.</summary>
    public const int Band = 16;

    /// <summary>Two runs of a band closer than this are copied as one: a quad costs more than a few clear pixels.</summary>
    public const int Join = 16;

    /// <summary>The rasteriser shades the screen in squares of this many pixels, a square at a time however little of it a copy covers.</summary>
    public const int Stamp = 4;

    /// <summary>
    /// The whole-pixel rectangles of <paramref name="area"/> (cut to the image) outside which every texel of
    /// <paramref name="pixels"/> (rows top first, <paramref name="width"/> wide) is clear: no alpha, or, for colours
    /// blended premultiplied, nothing in any channel. Bands with the same runs as the band above lengthen its
    /// rectangles.
    /// </summary>
    public static List<RectF> Of(ReadOnlySpan<Color> pixels, int width, int height, RectF area, bool premultiplied)
    {
        var rects = new List<RectF>();
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.XMax)), y1 = Math.Min(height, (int)MathF.Ceiling(area.YMax));
        if (x1 <= x0 || y1 <= y0)
            return rects;
        Span<bool> coloured = x1 - x0 <= 1024 ? stackalloc bool[x1 - x0] : new bool[x1 - x0];
        var runs = new List<(int From, int To)>();
        var open = new List<int>(); // the rectangles the band above ended, by run
        var above = new List<(int From, int To)>();
        for (int top = y0; top < y1; top = Next(top))
        {
            int bottom = Math.Min(Next(top), y1);
            coloured.Clear();
            for (int y = top; y < bottom; y++)
            {
                ReadOnlySpan<Color> row = pixels.Slice(y * width + x0, x1 - x0);
                for (int i = 0; i < row.Length; i++)
                {
                    Color c = row[i];
                    if (c.A != 0 || (premultiplied && (c.R | c.G | c.B) != 0))
                        coloured[i] = true;
                }
            }
            runs.Clear();
            for (int i = 0; i < coloured.Length; i++)
            {
                if (!coloured[i])
                    continue;
                int end = i + 1;
                while (end < coloured.Length && coloured[end])
                    end++;
                // out to whole stamps of the screen, within the area
                i = Math.Max(0, (x0 + i) / Stamp * Stamp - x0);
                end = Math.Min(coloured.Length, (x0 + end + Stamp - 1) / Stamp * Stamp - x0);
                if (runs.Count > 0 && i - runs[^1].To < Join)
                    runs[^1] = (runs[^1].From, end);
                else
                    runs.Add((i, end));
                i = end - 1;
            }
            if (runs.SequenceEqual(above))
            {
                foreach (int k in open)
                    rects[k] = new RectF(rects[k].X, rects[k].Y, rects[k].Width, bottom - rects[k].Y);
                continue;
            }
            open.Clear();
            foreach ((int from, int to) in runs)
            {
                open.Add(rects.Count);
                rects.Add(new RectF(x0 + from, top, to - from, bottom - top));
            }
            above.Clear();
            above.AddRange(runs);
        }
        return rects;
    }

    // the band after the one starting at row y: bands lie on whole multiples of Band on the screen
    private static int Next(int y) => (y / Band + 1) * Band;
}
