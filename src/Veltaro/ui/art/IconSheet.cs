namespace Veltaro;

/// <summary>A contact sheet of painted sprites with their names, for looking over the generated art.</summary>
public static class IconSheet
{
    /// <summary>A spread of hand-made names and generated ones (three chains, loose names, a greyed pair).</summary>
    public static readonly string[] SampleNames =
    [
        "coin", "coins", "tech", "contract", "money", "money_eur", "money_gbp", "money_yen",
        "star", "star_empty", "plot_locked", "plot_empty", "plot_built", "ring", "lock", "settings",
        "wood", "wood_plank", "wood_chair", "wood_table", "wood_crate", "iron_ore", "iron_bar", "iron_gear",
        "wheat", "wheat_flour", "wheat_bread", "milk", "milk_cheese", "cotton", "cotton_cloth", "cotton_shirt",
        "oil", "oil_plastic", "plastic_toy", "power", "water", "glass", "chip", "placeholder",
        "button_primary", "button_primary_pressed", "button_secondary", "button_success", "panel", "card", "panel_header", "#grey:wood_chair",
    ];

    private const int Cell = 136;
    private const int Label = 22;

    /// <summary>Paints the sheet: one cell per name, <paramref name="columns"/> to a row. "#grey:NAME" shows the greyed variant.</summary>
    public static ImageData Render(SpriteLibrary library, IReadOnlyList<string> names, int columns = 8, Func<string, string>? label = null)
    {
        int rows = (names.Count + columns - 1) / columns;
        var sheet = new ImageData(columns * Cell, rows * (Cell + Label));
        var p = new SpritePainter(sheet);
        p.Clear(Color.Hex("#ECEFF1"));
        for (int i = 0; i < names.Count; i++)
        {
            int cx = i % columns * Cell, cy = i / columns * (Cell + Label);
            // Alternate two backdrops so light and dark art both show.
            Color back = (i / columns + i % columns) % 2 == 0 ? Color.Hex("#FFFFFF") : Palette.Land;
            if (names[i] is "ring" or "ring_track" or "card" or "panel" or "white" or "circle" or "soft_dot")
                back = Palette.Sky;
            p.Fill(SdfShape.RoundedRect(cx + 2, cy + 2, Cell - 4, Cell - 4, 10), back);
            string name = names[i];
            Sprite s = name.StartsWith("#grey:", StringComparison.Ordinal) ? library.GetGrey(name[6..]) : library.Get(name);
            // a picture wider or taller than its cell (a world-map bar) is shown whole, scaled into the cell
            ImageData image = Fit(s.Image, Cell - 8);
            Blit(image, sheet, cx + (Cell - image.Width) / 2, cy + (Cell - image.Height) / 2);
            string text = label?.Invoke(name) ?? (name.StartsWith("#grey:", StringComparison.Ordinal) ? "grey " + name[6..] : name).Replace('_', ' ');
            float size = 9;
            while (size > 5 && VectorFont.Measure(text, size) > Cell - 6)
                size -= 0.5f;
            p.Text(text, new Vector2(cx + Cell / 2f, cy + Cell + Label / 2f), size, Palette.Text, Color.Clear, 0, 1.6f);
        }
        return sheet;
    }

    /// <summary>Writes the sample sheet of the shared library as a PNG.</summary>
    public static void Write(string path, IReadOnlyList<string>? names = null)
    {
        ImageData sheet = Render(new SpriteLibrary(), names ?? SampleNames);
        PngWriter.Write(sheet, path);
    }

    /// <summary>
    /// The image itself when both sides are at most <paramref name="max"/>; otherwise a copy scaled down to fit,
    /// keeping its proportions, each pixel the alpha-weighted average of the source pixels it covers.
    /// </summary>
    public static ImageData Fit(ImageData src, int max)
    {
        if (src.Width <= max && src.Height <= max)
            return src;
        float scale = MathF.Min((float)max / src.Width, (float)max / src.Height);
        int w = Math.Max(1, (int)MathF.Floor(src.Width * scale));
        int h = Math.Max(1, (int)MathF.Floor(src.Height * scale));
        var dst = new ImageData(w, h);
        for (int y = 0; y < h; y++)
        {
            int y0 = y * src.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * src.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * src.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * src.Width / w);
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    for (int sx = x0; sx < x1; sx++)
                    {
                        Color c = src[sx, sy];
                        float ca = c.A;
                        r += c.R * ca;
                        g += c.G * ca;
                        b += c.B * ca;
                        a += ca;
                    }
                }
                int n = (x1 - x0) * (y1 - y0);
                dst[x, y] = a <= 0 ? Color.Clear : new Color(
                    (byte)MathF.Round(r / a), (byte)MathF.Round(g / a), (byte)MathF.Round(b / a), (byte)MathF.Round(a / n));
            }
        }
        return dst;
    }

    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> at (x, y), alpha-blended.</summary>
    public static void Blit(ImageData src, ImageData dst, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if (dy < 0 || dy >= dst.Height)
                continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if (dx < 0 || dx >= dst.Width)
                    continue;
                Color s = src[sx, sy];
                if (s.A == 0)
                    continue;
                Color d = dst[dx, dy];
                float a = s.A / 255f;
                float keep = d.A / 255f * (1 - a);
                float oa = a + keep;
                dst[dx, dy] = new Color(
                    (byte)MathF.Round((s.R * a + d.R * keep) / oa),
                    (byte)MathF.Round((s.G * a + d.G * keep) / oa),
                    (byte)MathF.Round((s.B * a + d.B * keep) / oa),
                    (byte)MathF.Round(oa * 255));
            }
        }
    }
}
