namespace Veltaro;

/// <summary>
/// The loading screens' picture: sky, title, a progress bar and a status line, and a red error panel
/// when start-up cannot go on.
/// </summary>
public sealed class LoadingView : Component, IDrawable, IProgressDisplay, IMessageDisplay
{
    private static readonly Color Sky = Color.Hex("#4FA3D1");
    private static readonly Color SkyTop = Color.Hex("#7EC8E3");
    private static readonly Color Land = Color.Hex("#8BC34A");
    private static readonly Color Track = new(255, 255, 255, 90);
    private static readonly Color Fill = Color.Hex("#FF9800");
    private static readonly Color Refusal = Color.Hex("#E53935");

    public float value { get; set; }

    public bool visible { get; set; } = true;

    public string message { get; set; } = string.Empty;

    public string? error { get; set; }

    // Above the game scene, below the message box and toasts (which must be readable during loading).
    public int SortOrder => 800;

    public bool DrawsChildren => false;

    // sky, band and land fill the screen: the scene building under it is not drawn until it goes
    public bool CoversScreen => true;

    protected override void Update()
    {
        if (Game.BootError != null)
            error = Game.BootError;
        // the loading screen is shown about 30 times a second, as the start-up's frames are cut (a quick frame
        // between two of them would show the same picture again, at the price of a present)
        EngineCore.DrawAtMostEvery(FrameBudget.StartupMs / 1000);
    }

    public void Draw(IRenderer r)
    {
        float w = Input.screenWidth, h = Input.screenHeight;
        float s = h / 1280f;
        r.FillRect(new RectF(0, 0, w, h * 0.5f), SkyTop);
        r.FillRect(new RectF(0, h * 0.5f, w, h * 0.2f), Sky);
        r.FillRect(new RectF(0, h * 0.7f, w, h * 0.3f), Land);
        DrawCentered(r, "Veltaro", h * 0.3f, 88 * s, Color.White);
        if (error != null)
        {
            var panel = new RectF(40 * s, h * 0.55f, w - 80 * s, 220 * s);
            r.FillRoundedRect(panel, 12 * s, Color.White);
            r.FillRoundedRect(new RectF(panel.X, panel.Y, panel.Width, 56 * s), 12 * s, Refusal);
            DrawCentered(r, "The game cannot start", panel.Y + 12 * s, 30 * s, Color.White);
            DrawWrapped(r, error, panel.X + 20 * s, panel.Y + 76 * s, panel.Width - 40 * s, 24 * s, Color.Hex("#263238"));
            return;
        }
        if (visible)
        {
            var track = new RectF(80 * s, h * 0.62f, w - 160 * s, 28 * s);
            r.FillRoundedRect(track, 14 * s, Track);
            float t = Math.Clamp(value, 0, 1);
            if (t > 0)
                r.FillRoundedRect(new RectF(track.X, track.Y, Math.Max(track.Height, track.Width * t), track.Height), 14 * s, Fill);
        }
        if (!string.IsNullOrEmpty(message))
            DrawCentered(r, message, h * 0.62f + 48 * s, 26 * s, Color.White);
    }

    private static void DrawCentered(IRenderer r, string text, float y, float size, Color c)
    {
        Vector2 m = r.MeasureText(text, size);
        r.DrawText(text, new Vector2((Input.screenWidth - m.X) / 2, y), size, c);
    }

    private static void DrawWrapped(IRenderer r, string text, float x, float y, float width, float size, Color c)
    {
        string line = string.Empty;
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && r.MeasureText(next, size).X > width)
            {
                r.DrawText(line, new Vector2(x, y), size, c);
                y += size * 1.3f;
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0)
            r.DrawText(line, new Vector2(x, y), size, c);
    }
}
