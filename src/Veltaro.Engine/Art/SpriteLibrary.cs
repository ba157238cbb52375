using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Sprites by name, painted on first request and cached. A few names have hand-made art (currencies,
/// stars, plot states, ring, lock, buttons, panels); every other name gets a generated icon whose shape,
/// colours and lettering follow from the name (<see cref="IconRecipe.FromName"/>), the same on every run.
/// Main thread only, like the rest of the scene.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>The name of the neutral stand-in sprite.</summary>
    public const string PlaceholderName = "placeholder";

    private static readonly Dictionary<string, Func<Sprite>> HandMade = BuildHandMade();

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _greys = new(StringComparer.Ordinal);

    /// <summary>The library the game shares.</summary>
    public static SpriteLibrary Shared { get; } = new();

    /// <summary>Names with hand-made art.</summary>
    public static IReadOnlyCollection<string> HandMadeNames => HandMade.Keys;

    /// <summary>Number of sprites painted so far (greyed variants included).</summary>
    public int Count => _sprites.Count + _greys.Count;

    /// <summary>
    /// Drawn pictures by sprite name, asked before the library paints a name itself; null for a name it does not
    /// draw. Set once the game's art is loaded (sprites already handed out stay as they are).
    /// </summary>
    public Func<string, Sprite?>? DrawnArt { get; set; }

    /// <summary>The sprite of that name, painted once. An empty name gives the placeholder.</summary>
    public Sprite Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            name = PlaceholderName;
        if (_sprites.TryGetValue(name, out Sprite? s))
            return s;
        s = DrawnArt?.Invoke(name) ?? Paint(name);
        _sprites[name] = s;
        return s;
    }

    /// <summary>The greyed variant (locked or unaffordable look) of the sprite of that name.</summary>
    public Sprite GetGrey(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            name = PlaceholderName;
        if (_greys.TryGetValue(name, out Sprite? g))
            return g;
        Sprite source = Get(name);
        var image = new ImageData(source.Image.Width, source.Image.Height);
        source.Image.Pixels.CopyTo(image.Pixels, 0);
        new SpritePainter(image).Greyscale();
        g = new Sprite(name + "#grey", image, source.border) { rect = source.rect, pixelsPerUnit = source.pixelsPerUnit };
        _greys[name] = g;
        return g;
    }

    /// <summary>Puts a sprite under a name, replacing any painted one (for art made elsewhere).</summary>
    public void Register(string name, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[name] = sprite;
        _greys.Remove(name);
    }

    /// <summary>True for a name with hand-made art (compared without case).</summary>
    public static bool IsHandMade(string name) => Resolve(name) != null;

    /// <summary>Paints the sprite of a name afresh, without the cache.</summary>
    public static Sprite Paint(string name)
    {
        Func<Sprite>? make = Resolve(name);
        try
        {
            if (make != null)
                return Rename(make(), name);
            return Icon(name, p => IconArt.PaintGenerated(p, IconRecipe.FromName(name)));
        }
        catch (Exception e)
        {
            // A fault in one recipe must not leave a hole in the interface.
            Log.Exception(e, $"Painting sprite '{name}'");
            return Icon(name, IconArt.Placeholder);
        }
    }

    private static Func<Sprite>? Resolve(string name)
    {
        string key = name.Trim().ToLowerInvariant();
        if (HandMade.TryGetValue(key, out Func<Sprite>? make))
            return make;
        foreach (string prefix in (ReadOnlySpan<string>)["money_", "currency_", "cash_"])
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal))
            {
                string sign = CurrencySign(key[prefix.Length..]);
                return () => Icon(key, p => IconArt.Money(p, sign));
            }
        }
        return null;
    }

    /// <summary>The sign printed on a banknote for a currency code: the usual symbol, else the code's initial.</summary>
    internal static string CurrencySign(string code) => code switch
    {
        "usd" or "dollar" or "dollars" => "$",
        "eur" or "euro" or "euros" => "€",
        "gbp" or "pound" or "pounds" => "£",
        "jpy" or "yen" or "cny" or "yuan" or "rmb" => "¥",
        _ => IconRecipe.GlyphFor([code]),
    };

    private static Sprite Rename(Sprite s, string name) =>
        s.name == name ? s : new Sprite(name, s.Image, s.border) { rect = s.rect, pixelsPerUnit = s.pixelsPerUnit };

    private static Sprite Icon(string name, Action<SpritePainter> paint, int size = IconArt.Size)
    {
        var painter = new SpritePainter(size, size);
        paint(painter);
        return new Sprite(name, painter.Image);
    }

    private static Sprite Sliced(string name, int width, int height, Vector4 border, Action<SpritePainter> paint)
    {
        var painter = new SpritePainter(width, height);
        paint(painter);
        return new Sprite(name, painter.Image, border);
    }

    private static Dictionary<string, Func<Sprite>> BuildHandMade()
    {
        var d = new Dictionary<string, Func<Sprite>>(StringComparer.Ordinal);

        void Add(Func<Sprite> make, params string[] names)
        {
            foreach (string n in names)
                d[n] = make;
        }

        Add(() => Icon("coin", p => IconArt.Coin(p, new Vector2(64, 64), 54)), "coin");
        Add(() => Icon("coins", IconArt.Coins), "coins");
        Add(() => Icon("tech", IconArt.Tech), "tech", "tech_points", "techpoints", "tech_point");
        Add(() => Icon("contract", IconArt.Contract), "contract", "contracts");
        Add(() => Icon("money", p => IconArt.Money(p, "$")), "money", "cash", "currency");
        Add(() => Icon("star", p => IconArt.Star(p, true)), "star", "star_filled", "star_full");
        Add(() => Icon("star_empty", p => IconArt.Star(p, false)), "star_empty", "star_slot");
        Add(() => Icon("plot_locked", IconArt.PlotLocked), "plot_locked");
        Add(() => Icon("plot_empty", IconArt.PlotEmpty), "plot_empty");
        Add(() => Icon("plot_built", IconArt.PlotBuilt), "plot_built", "plot_pad");
        Add(() => Icon("ring", p => IconArt.Ring(p, 1f)), "ring", "production_ring");
        Add(() => Icon("ring_track", p => IconArt.Ring(p, 0.35f)), "ring_track");
        Add(() => Icon("lock", p => IconArt.Lock(p, new Vector2(64, 60), 1f)), "lock", "locked");
        Add(() => Icon("settings", IconArt.Settings), "settings");
        Add(() => Icon(PlaceholderName, IconArt.Placeholder), PlaceholderName, "missing");

        // Buttons: 96 px, nine-sliced so any size keeps its corners and lip.
        var buttonBorder = new Vector4(28, 32, 28, 28);
        void Button(string key, Color fill, Color lip)
        {
            d["button_" + key] = () => Sliced("button_" + key, 96, 96, buttonBorder, p => IconArt.Button(p, fill, lip, false));
            d["button_" + key + "_pressed"] = () => Sliced("button_" + key + "_pressed", 96, 96, buttonBorder, p => IconArt.Button(p, lip, Palette.Darken(lip, 0.15f), true));
        }
        Button("primary", Palette.Primary, Palette.PrimaryPressed);
        Button("secondary", Palette.Secondary, Color.Hex("#1E88E5"));
        Button("success", Palette.Success, Color.Hex("#2E7D32"));
        Button("refusal", Palette.Refusal, Color.Hex("#C62828"));
        Button("disabled", Palette.Fog, Color.Hex("#90A4AE"));
        d["button"] = d["button_primary"];

        // Panels: the card with its shadow margin, a plain card, the header bar.
        Add(() => Sliced("panel", 64, 64, new Vector4(20, 22, 20, 18), p => IconArt.Panel(p, shadow: true)), "panel");
        Add(() => Sliced("card", 48, 48, new Vector4(14, 14, 14, 14), p => IconArt.Panel(p, shadow: false)), "card");
        Add(() => Sliced("panel_header", 64, 48, new Vector4(16, 4, 16, 16), IconArt.PanelHeader), "panel_header");

        // Plain shapes for fills, dots and particles.
        Add(() => Sliced("white", 8, 8, new Vector4(2, 2, 2, 2), p => p.Clear(Color.White)), "white");
        Add(() => Icon("circle", p => p.Fill(SdfShape.Circle(32, 32, 31), Color.White), 64), "circle");
        Add(() => Icon("soft_dot", p => p.Fill(SdfShape.Circle(32, 32, 8), Color.White, 24), 64), "soft_dot");
        return d;
    }
}
