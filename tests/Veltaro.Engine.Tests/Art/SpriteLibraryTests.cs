/*
 * Exercises SpriteLibrary with small arts that paint, count or throw. SpriteLibrary.Install
 * replaces the art for the whole process, so each test installs its own first, and Dispose puts
 * back what was there before. Most tests then create a library of their own to start with an empty
 * cache; the one about forgetting old pictures uses the shared library, since that is the one
 * Install has to clear.
 */
namespace Veltaro.Engine.Tests.Art;

/// <summary>The sprite library paints with whatever art is installed, caches it, and survives a failing painter.</summary>
public sealed class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this is read before the test
    /// body installs anything.
    /// </summary>
    private readonly ISpriteArt _before = SpriteLibrary.Art;

    public void Dispose() => SpriteLibrary.Install(_before);

    /// <summary>Art with one hand-made name, one that throws, and a counted picture for the rest.</summary>
    private sealed class TestArt : ISpriteArt
    {
        /// <summary>
        /// Counts the calls to PaintOther, which tells a cached sprite from one painted again.
        /// </summary>
        public int Others;

        public IReadOnlyCollection<string> Names => ["dot", "broken"];

        /// <summary>
        /// Returns a painter and does not run it, so "broken" is found normally and throws only
        /// when the library paints it. A null answer sends the name on to PaintOther.
        /// </summary>
        public Func<Sprite>? Find(string key) => key switch
        {
            "dot" => () => Square("dot", Color.White),
            "broken" => () => throw new InvalidOperationException("no paint"),
            _ => null,
        };

        public Sprite PaintOther(string name)
        {
            Others++;
            return Square(name, Color.Black);
        }

        /// <summary>
        /// Magenta differs from the white and the black used above, so one pixel shows which route
        /// made the sprite.
        /// </summary>
        public Sprite Fallback(string name) => Square(name, new Color(255, 0, 255, 255));

        private static Sprite Square(string name, Color c)
        {
            var p = new SpritePainter(4, 4);
            p.Clear(c);
            return new Sprite(name, p.Image);
        }
    }

    [Fact]
    public void Installed_art_paints_the_names_matched_without_case_and_is_cached()
    {
        var art = new TestArt();
        SpriteLibrary.Install(art);
        var lib = new SpriteLibrary();
        // Spaces around the name are ignored as well as case.
        Assert.True(SpriteLibrary.IsHandMade(" Dot "));
        Assert.Equal(["dot", "broken"], SpriteLibrary.HandMadeNames);
        Sprite dot = lib.Get("DOT");
        // The sprite carries the name as it was asked for, although the painter called its sprite
        // "dot".
        Assert.Equal("DOT", dot.name);
        Assert.Equal(Color.White, dot.Image[1, 1]);
        Assert.Same(lib.Get("wood"), lib.Get("wood"));
        // Two requests for "wood" painted it once. The blank name is asked for only after this
        // count, so it cannot affect it.
        Assert.Equal(1, art.Others);
        Assert.Equal(SpriteLibrary.PlaceholderName, lib.Get("  ").name);
    }

    [Fact]
    public void A_failing_painter_gives_the_fallback_and_logs()
    {
        SpriteLibrary.Install(new TestArt());
        var logged = new List<string>();
        // A named local function lets the same handler be removed in the finally block; left on
        // the static event, it would go on receiving messages from later tests.
        void Record(LogKind kind, string text, string? stack) => logged.Add(text);
        Log.MessageLogged += Record;
        try
        {
            Sprite s = new SpriteLibrary().Get("broken");
            Assert.Equal(new Color(255, 0, 255, 255), s.Image[0, 0]);
        }
        finally
        {
            Log.MessageLogged -= Record;
        }
        Assert.Contains(logged, t => t.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Installing_new_art_makes_the_shared_library_forget_the_old_pictures()
    {
        SpriteLibrary.Install(new TestArt());
        Sprite old = SpriteLibrary.Shared.Get("dot");
        SpriteLibrary.Install(new TestArt());
        // Both arts paint the same white square, so only the object's identity can show that it
        // was painted anew.
        Assert.NotSame(old, SpriteLibrary.Shared.Get("dot"));
    }

    [Fact]
    public void Without_game_art_every_name_is_a_plain_square()
    {
        SpriteLibrary.Install(new PlainSpriteArt());
        var lib = new SpriteLibrary();
        Sprite coin = lib.Get("coin");
        Assert.False(SpriteLibrary.IsHandMade("coin"));
        Assert.Contains(coin.Image.Pixels, p => p.A > 0);
        Assert.True(SpriteLibrary.IsHandMade("white"));
    }

    /// <summary>Art whose every painter fails, the stand-in too.</summary>
    private sealed class BrokenArt : ISpriteArt
    {
        public IReadOnlyCollection<string> Names => [];
        /// <summary>
        /// Fails in the lookup itself, earlier than the "broken" painter above, which fails only
        /// when run.
        /// </summary>
        public Func<Sprite>? Find(string key) => throw new InvalidOperationException("no lookup");
        public Sprite PaintOther(string name) => throw new InvalidOperationException("no paint");
        public Sprite Fallback(string name) => throw new InvalidOperationException("no stand-in");
    }

    [Fact]
    public void Art_that_fails_throughout_still_gives_a_sprite()
    {
        SpriteLibrary.Install(new BrokenArt());
        var logged = 0;
        void Count(LogKind kind, string text, string? stack) => logged++;
        Log.MessageLogged += Count;
        try
        {
            Sprite s = new SpriteLibrary().Get("anything");
            Assert.Equal("anything", s.name);
            // With the art's own fallback failing too, the library has to supply a visible picture
            // itself.
            Assert.Contains(s.Image.Pixels, p => p.A > 0);
        }
        finally
        {
            Log.MessageLogged -= Count;
        }
        // One Get has to log exactly two messages, so neither a swallowed failure nor a repeated
        // report goes unnoticed.
        Assert.Equal(2, logged);
        Assert.False(SpriteLibrary.IsHandMade("anything"));
    }
}
