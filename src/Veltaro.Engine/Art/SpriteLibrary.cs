namespace Veltaro.Engine;

/// <summary>
/// Sprites by name, painted on first request and cached. What a name looks like is the installed art's
/// (<see cref="Install"/>): the game puts in its hand-made pictures and the picture of every other name at
/// start-up; until then <see cref="PlainSpriteArt"/> paints neutral squares. Main thread only, like the rest
/// of the scene.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>The name of the neutral stand-in sprite.</summary>
    public const string PlaceholderName = "placeholder";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _greys = new(StringComparer.Ordinal);

    // each host paints with its own art into its own library
    private sealed class State
    {
        public readonly SpriteLibrary Shared = new();
        public ISpriteArt Art = s_defaultArt;
    }

    // the art a new host starts with: the program's look, put in once at start-up (plain squares until then)
    private static volatile ISpriteArt s_defaultArt = new PlainSpriteArt();

    /// <summary>
    /// Makes <paramref name="art"/> the art every host of this process starts with, and installs it in the current
    /// one. The art is shared by hosts on several threads, so it must not change once made.
    /// </summary>
    public static void InstallDefault(ISpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        s_defaultArt = art;
        Install(art);
    }

    private static State S => EngineContext.Current.Part<State>();

    /// <summary>The library the game shares.</summary>
    public static SpriteLibrary Shared => S.Shared;

    /// <summary>The art that paints the names; the game installs its own at start-up.</summary>
    public static ISpriteArt Art { get => S.Art; private set => S.Art = value; }

    /// <summary>
    /// Installs the art every library paints with from now on. The shared library forgets what it painted with
    /// the art before, so a sprite never shows the old look after the new one is in.
    /// </summary>
    public static void Install(ISpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        if (ReferenceEquals(art, Art))
            return;
        Art = art;
        Shared.Clear();
    }

    /// <summary>Names with hand-made art.</summary>
    public static IReadOnlyCollection<string> HandMadeNames => Art.Names;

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
        g = Get(name).Derived(name + "#grey", static source =>
        {
            var image = new ImageData(source.Width, source.Height);
            source.Pixels.CopyTo(image.Pixels, 0);
            new SpritePainter(image).Greyscale();
            return image;
        });
        _greys[name] = g;
        return g;
    }

    /// <summary>Forgets every painted sprite and greyed variant.</summary>
    public void Clear()
    {
        _sprites.Clear();
        _greys.Clear();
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
        ISpriteArt art = Art;
        try
        {
            Func<Sprite>? make = art.Find(Key(name));
            return make != null ? Rename(make(), name) : art.PaintOther(name);
        }
        catch (Exception e)
        {
            // A fault in one recipe must not leave a hole in the interface.
            Log.Exception(e, $"Painting sprite '{name}'");
        }
        try
        {
            return art.Fallback(name);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Painting the stand-in for sprite '{name}'");
            return Plain.Fallback(name);
        }
    }

    private static readonly PlainSpriteArt Plain = new();

    private static string Key(string name) => name.Trim().ToLowerInvariant();

    private static Func<Sprite>? Resolve(string name)
    {
        try
        {
            return Art.Find(Key(name));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Looking up sprite '{name}'");
            return null;
        }
    }

    private static Sprite Rename(Sprite s, string name) => s.name == name ? s : s.Renamed(name);
}
