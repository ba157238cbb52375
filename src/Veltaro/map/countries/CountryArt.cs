namespace Veltaro.Countries.Components;

/// <summary>
/// Pictures of the country dialogs painted by code on first use: the advert mark of the advert buttons (a play
/// sign on a little screen) and the frames of the construction animation (a dust puff, a swinging hammer and a
/// scaffold rising over the plot).
/// </summary>
public static class CountryArt
{
    /// <summary>Frames of the construction animation; they play over its whole length.</summary>
    public const int ConstructionFrameCount = 12;

    public const int ConstructionSize = 128;

    // the pictures painted for one host (their textures belong to its renderer)
    private sealed class State
    {
        public readonly object Gate = new();
        public Sprite? Advert;
        public readonly Sprite?[] Frames = new Sprite?[ConstructionFrameCount];
    }

    private static State S => GameContext.Current.Part<State>();

    private static readonly Color Outline = Color.Hex("#263238");
    private static readonly Color Wood = Color.Hex("#A1887F");
    private static readonly Color WoodLight = Color.Hex("#C9B79C");
    private static readonly Color Dust = Color.Hex("#D7CCC8");
    private static readonly Color Steel = Color.Hex("#90A4AE");

    /// <summary>The advert mark: a white screen with a blue play sign.</summary>
    public static Sprite AdvertIcon
    {
        get
        {
            State s = S;
            lock (s.Gate)
                return s.Advert ??= PaintAdvert();
        }
    }

    private static Sprite PaintAdvert()
    {
        var p = new SpritePainter(IconArt.Size, IconArt.Size);
        SdfShape screen = SdfShape.RoundedRect(14, 26, 100, 76, 16);
        p.FillOutlined(screen, Color.White, Outline);
        p.Fill(SdfShape.RoundedRect(48, 102, 32, 10, 4), Outline);
        SdfShape play = SdfShape.Polygon(new Vector2(52, 44), new Vector2(52, 84), new Vector2(86, 64));
        p.FillOutlined(play, Palette.Secondary, Palette.Darken(Palette.Secondary, 0.4f), 2);
        return new Sprite("advert_mark", p.Image);
    }

    /// <summary>Frame <paramref name="index"/> (clamped) of the construction animation, painted on first use.</summary>
    public static Sprite ConstructionFrame(int index)
    {
        index = Math.Clamp(index, 0, ConstructionFrameCount - 1);
        State s = S;
        lock (s.Gate)
            return s.Frames[index] ??= PaintConstruction(index);
    }

    /// <summary>The frame shown at <paramref name="progress"/> (0 to 1) of the animation.</summary>
    public static int FrameAt(float progress) =>
        Math.Clamp((int)(Math.Clamp(progress, 0f, 1f) * ConstructionFrameCount), 0, ConstructionFrameCount - 1);

    private static Sprite PaintConstruction(int index)
    {
        float t = index / (float)(ConstructionFrameCount - 1);
        const int s = ConstructionSize;
        var p = new SpritePainter(s, s);

        // the plot's ground
        p.Fill(SdfShape.RoundedRect(14, 100, 100, 16, 8), Palette.Darken(Palette.Grass, 0.1f));

        // the scaffold grows out of the ground, fast at first
        float grow = 1 - (1 - t) * (1 - t);
        float height = 14 + 52 * grow;
        float top = 104 - height;
        p.FillOutlined(SdfShape.RoundedRect(30, top, 8, height, 2), Wood, Outline, 2);
        p.FillOutlined(SdfShape.RoundedRect(90, top, 8, height, 2), Wood, Outline, 2);
        for (float y = 96; y > top + 6; y -= 20)
            p.FillOutlined(SdfShape.RoundedRect(26, y - 4, 76, 7, 2), WoodLight, Outline, 2);
        if (height > 40)
            p.Fill(SdfShape.Segment(new Vector2(34, top + 10), new Vector2(94, MathF.Min(96, top + 10 + height * 0.7f)), 4), Palette.Darken(Wood, 0.2f));

        // the hammer swings three times, striking the top bar
        float swing = MathF.Abs(MathF.Sin(t * MathF.PI * 3));
        float angle = -55 + 70 * swing;
        var pivot = new Vector2(100, top + 24);
        SdfShape handle = SdfShape.Segment(pivot, pivot + new Vector2(0, -30), 6).Rotate(pivot, angle);
        SdfShape head = SdfShape.RoundedRect(pivot.X - 13, pivot.Y - 40, 26, 14, 3).Rotate(pivot, angle);
        p.FillOutlined(handle, WoodLight, Outline, 2);
        p.FillOutlined(head, Steel, Outline, 2);

        // dust puffs rise and fade at the foot of the scaffold
        float alpha = 1 - t;
        for (int i = 0; i < 4; i++)
        {
            float phase = (t + i * 0.23f) % 1f;
            float r = 6 + 16 * phase;
            float x = 20 + i * 29;
            float y = 104 - 18 * phase;
            p.Fill(SdfShape.Circle(x, y, r), Dust.WithAlpha(0.85f * alpha * (1 - phase * 0.6f)), 3);
        }
        return new Sprite("construction_" + index, p.Image);
    }
}
