namespace Veltaro;

/// <summary>The colours of the game's look, for painted art and for widgets that want to match it.</summary>
public static class Palette
{
    public static readonly Color SkyLight = Color.Hex("#7EC8E3");
    public static readonly Color Sky = Color.Hex("#4FA3D1");
    public static readonly Color Land = Color.Hex("#8BC34A");
    public static readonly Color Grass = Color.Hex("#689F38");
    public static readonly Color Road = Color.Hex("#C9B79C");
    public static readonly Color RoadEdge = Color.Hex("#A1887F");
    public static readonly Color Fog = Color.Hex("#B0BEC5");
    public static readonly Color Card = Color.Hex("#FFFFFF");
    public static readonly Color Header = Color.Hex("#3F51B5");
    public static readonly Color Primary = Color.Hex("#FF9800");
    public static readonly Color PrimaryPressed = Color.Hex("#F57C00");
    public static readonly Color Secondary = Color.Hex("#42A5F5");
    public static readonly Color Refusal = Color.Hex("#E53935");
    public static readonly Color Success = Color.Hex("#43A047");
    public static readonly Color Gold = Color.Hex("#FFC107");
    public static readonly Color GoldOutline = Color.Hex("#FF8F00");
    public static readonly Color Tech = Color.Hex("#7E57C2");
    public static readonly Color Contract = Color.Hex("#26A69A");
    public static readonly Color Text = Color.Hex("#263238");
    public static readonly Color TextSecondary = Color.Hex("#607D8B");

    /// <summary>The colour moved towards black by <paramref name="amount"/> (0..1).</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);

    /// <summary>The colour moved towards white by <paramref name="amount"/> (0..1).</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(255, 255, 255, c.A), amount);

    /// <summary>The dark outline that goes with a fill colour: the colour sunk into the text ink.</summary>
    public static Color OutlineFor(Color c) => Color.Lerp(Darken(c, 0.35f), Text, 0.55f);
}
