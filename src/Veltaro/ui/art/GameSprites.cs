namespace Veltaro;

/// <summary>
/// The game's sprites: hand-made art for the main names (currencies, stars, plot states, ring, lock, buttons,
/// panels) and a generated icon for every other name, whose shape, colours and lettering follow from the name
/// (<see cref="IconRecipe.FromName"/>), the same on every run. Installed in <see cref="SpriteLibrary"/> by
/// <see cref="GameLook.Install"/>.
/// </summary>
public sealed class GameSprites : ISpriteArt
{
    private readonly Dictionary<string, Func<Sprite>> _handMade = BuildHandMade();

    public IReadOnlyCollection<string> Names => _handMade.Keys;

    public Func<Sprite>? Find(string key)
    {
        if (_handMade.TryGetValue(key, out Func<Sprite>? make))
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

    public Sprite PaintOther(string name) => Icon(name, p => IconArt.PaintGenerated(p, IconRecipe.FromName(name)));

    public Sprite Fallback(string name) => Icon(name, IconArt.Placeholder);

    /// <summary>The sign printed on a banknote for a currency code: the usual symbol, else the code's initial.</summary>
    internal static string CurrencySign(string code) => code switch
    {
        "usd" or "dollar" or "dollars" => "$",
        "eur" or "euro" or "euros" => "€",
        "gbp" or "pound" or "pounds" => "£",
        "jpy" or "yen" or "cny" or "yuan" or "rmb" => "¥",
        _ => IconRecipe.GlyphFor([code]),
    };

    // painted when first drawn or read: a screen is built with icons it shows later or never
    private static Sprite Icon(string name, Action<SpritePainter> paint, int size = IconArt.Size) =>
        new(name, size, size, () => Painted(name, size, size, paint));

    private static Sprite Sliced(string name, int width, int height, Vector4 border, Action<SpritePainter> paint) =>
        new(name, width, height, () => Painted(name, width, height, paint), border);

    /// <summary>The picture of a recipe; a recipe that fails is logged and its name shows the stand-in at the same size.</summary>
    internal static ImageData Painted(string name, int width, int height, Action<SpritePainter> paint)
    {
        var painter = new SpritePainter(width, height);
        try
        {
            paint(painter);
            return painter.Image;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Painting sprite '{name}'");
        }
        painter = new SpritePainter(width, height);
        IconArt.Placeholder(painter);
        return painter.Image;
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
        Add(() => Icon(SpriteLibrary.PlaceholderName, IconArt.Placeholder), SpriteLibrary.PlaceholderName, "missing");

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
