/*
 * Draws the guide overlay's pictures in code and registers them in the shared sprite library,
 * keyed by the name constants. EnsureSprites is the entry point: the first call on a host runs
 * each painter on a canvas of its own, and later calls return at once. The painters use pixel
 * coordinates with y growing downwards. Later shapes cover earlier ones, so the order of the calls
 * inside a painter is part of the picture.
 */
namespace Veltaro.Guides.Components;

/// <summary>The guide overlay's painted parts: the pointing hand, the ring, the frame and the speaker's portrait.</summary>
public static class GuideArt
{
    public const string Finger = "guide_finger";
    public const string Ring = "guide_ring";
    public const string Frame = "guide_frame";
    public const string Speaker = "guide_speaker";
    public const string Corner = "guide_corner";

    /// <summary>Paints the overlay's sprites into the shared library once per host.</summary>
    public static void EnsureSprites()
    {
        if (!OncePerHost.First(typeof(GuideArt)))
            return;
        SpriteLibrary.Shared.Register(Finger, Paint(Finger, PaintFinger, 128, 128));
        SpriteLibrary.Shared.Register(Ring, Paint(Ring, PaintRing, 128, 128));
        var frame = new SpritePainter(96, 96);
        PaintFrame(frame);
        // Built without Paint, which sets no border. The outline's curve ends 6 + 18 = 24 pixels
        // in, inside the 32-pixel border, so the corners keep their shape and only the middle 96 -
        // 64 = 32 pixels stretch.
        SpriteLibrary.Shared.Register(Frame, new Sprite(Frame, frame.Image, new Vector4(32, 32, 32, 32)));
        SpriteLibrary.Shared.Register(Speaker, Paint(Speaker, PaintSpeaker, 192, 192));
        SpriteLibrary.Shared.Register(Corner, Paint(Corner, PaintCorner, 48, 48));
    }

    private static Sprite Paint(string name, Action<SpritePainter> paint, int width, int height)
    {
        var p = new SpritePainter(width, height);
        paint(p);
        return new Sprite(name, p.Image);
    }

    /// <summary>A white glove pointing up: the fingertip at the top edge of the picture.</summary>
    private static void PaintFinger(SpritePainter p)
    {
        Color glove = Color.White, outline = Palette.Text;
        // Spans x 52 to 76, so the tip is centred at 64, half the canvas width; the radius of 12
        // is half the finger's width and rounds the tip fully.
        SdfShape finger = SdfShape.RoundedRect(52, 6, 24, 64, 12);
        SdfShape palm = SdfShape.RoundedRect(34, 52, 62, 60, 20);
        SdfShape thumb = SdfShape.RoundedRect(20, 62, 30, 22, 11);
        // One merged shape gives the hand a single shadow and outline; outlining the parts
        // separately would draw lines across their overlaps.
        SdfShape hand = SdfShape.Union(finger, palm, thumb);
        p.Shadow(hand, new Vector2(3, 5), 6, new Color(0, 0, 0, 70));
        p.FillOutlined(hand, glove, outline, 4);
        p.Fill(SdfShape.Segment(new Vector2(50, 72), new Vector2(50, 100), 3), Palette.TextSecondary.WithAlpha(0.6f));
        p.Fill(SdfShape.Segment(new Vector2(66, 74), new Vector2(66, 102), 3), Palette.TextSecondary.WithAlpha(0.6f));
        p.Fill(SdfShape.Segment(new Vector2(82, 72), new Vector2(82, 100), 3), Palette.TextSecondary.WithAlpha(0.6f));
        // The cuff starts at 108, above the palm's lower edge at 52 + 60 = 112, and so hides that
        // outline.
        p.Fill(SdfShape.RoundedRect(30, 108, 70, 14, 6), Palette.Primary, 1);
    }

    private static void PaintRing(SpritePainter p)
    {
        p.Fill(SdfShape.Ring(new Vector2(64, 64), 54, 10), Palette.Gold.WithAlpha(0.9f), 2);
        // Same radius but thinner, so gold stays visible beside the white.
        p.Fill(SdfShape.Ring(new Vector2(64, 64), 54, 4), Color.White, 1);
    }

    /// <summary>A rounded gold outline, nine-sliced round the target.</summary>
    private static void PaintFrame(SpritePainter p)
    {
        p.Stroke(SdfShape.RoundedRect(6, 6, 84, 84, 18), 8, Palette.Gold);
        p.Stroke(SdfShape.RoundedRect(6, 6, 84, 84, 18), 3, Color.White);
    }

    /// <summary>The guide's speaker: a friendly foreman with a cap, in a round badge.</summary>
    private static void PaintSpeaker(SpritePainter p)
    {
        SdfShape badge = SdfShape.Circle(96, 96, 90);
        p.Shadow(badge, new Vector2(0, 4), 8, new Color(0, 0, 0, 60));
        p.FillOutlined(badge, Palette.SkyLight, Palette.OutlineFor(Palette.Sky), 4);
        Color skin = Color.Hex("#F2C29B"), skinLine = Palette.OutlineFor(Color.Hex("#F2C29B"));
        // Shoulders come before the head, whose circle reaches down to 98 + 48 = 146 and overlaps
        // their top edge at 140.
        p.FillOutlined(SdfShape.RoundedRect(40, 140, 112, 60, 30), Palette.Header, Palette.OutlineFor(Palette.Header), 4);
        p.FillOutlined(SdfShape.Circle(96, 98, 48), skin, skinLine, 4);
        p.Fill(SdfShape.Circle(78, 96, 6), Palette.Text);
        p.Fill(SdfShape.Circle(114, 96, 6), Palette.Text);
        p.Fill(SdfShape.Segment(new Vector2(80, 122), new Vector2(112, 122), 5), Palette.Text);
        p.Fill(SdfShape.Circle(66, 112, 7), Palette.Refusal.WithAlpha(0.35f), 3);
        p.Fill(SdfShape.Circle(126, 112, 7), Palette.Refusal.WithAlpha(0.35f), 3);
        // Drawn last to cover the top of the head; the brim ends at 70 + 14 = 84, clear of the
        // eyes, which start at 96 - 6 = 90.
        SdfShape cap = SdfShape.Union(SdfShape.RoundedRect(50, 46, 92, 34, 16), SdfShape.RoundedRect(40, 70, 112, 14, 7));
        p.FillOutlined(cap, Palette.Primary, Palette.OutlineFor(Palette.Primary), 4);
    }

    /// <summary>The speech bubble's corner: a white triangle pointing left.</summary>
    private static void PaintCorner(SpritePainter p) =>
        p.Fill(SdfShape.Polygon(new Vector2(4, 24), new Vector2(44, 4), new Vector2(44, 44)), Color.White);
}
