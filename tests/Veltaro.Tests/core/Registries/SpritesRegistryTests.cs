/*
 * Covers sprite lookup on two levels. SpritesRegistryTests builds a small content group in memory,
 * with atlases whose entries are chosen so that the art of a found sprite tells which atlas
 * answered. ResManagerTests opens the shipped group into Game.res and goes through the static
 * ResManager, whose registry follows whatever manager Game.res holds. Both classes reset
 * GameContext before and after each test case, since the registered types and the current manager
 * outlive a single test.
 */
using Veltaro.Engine;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.Registries;

public sealed class SpritesRegistryTests : IDisposable
{
    private readonly ContentGroup _group = new();
    private readonly LogCapture _log = new();

    public SpritesRegistryTests()
    {
        GameContext.Reset();
        BundledResourceManager.RegisterRegistryType<SpritesRegistry>();
    }

    public void Dispose()
    {
        GameContext.Reset();
        _log.Dispose();
        _group.Dispose();
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay as JSON.
    /// Atlas("factories", false, "\"f1\": \"tech\"") gives { "tag": "factories", "paintAnyName":
    /// false, "sprites": { "f1": "tech" } }.
    /// </summary>
    private static string Atlas(string tag, bool paintAny, string entries) =>
        $$"""{ "tag": "{{tag}}", "paintAnyName": {{(paintAny ? "true" : "false")}}, "sprites": { {{entries}} } }""";

    /// <summary>Factories hold only f1 (as the tech art), the general atlas only g1, the catch-all f1 as the contract art.</summary>
    private SpritesRegistry Routing()
    {
        // The leaders, sciences and props atlases are left out on purpose of the lookups below,
        // which need a known kind that has no atlas.
        _group.Registry("SpritesRegistry", "sprites.json", """
            { "generals": "a-gen", "factories": "a-fac", "products": "a-pro", "zzzz": "a-zz" }
            """)
            .Text("a-gen", "generals", "atlases/gen.json", Atlas("generals", false, "\"g1\": \"coins\""))
            .Text("a-fac", "factories", "atlases/fac.json", Atlas("factories", false, "\"f1\": \"tech\""))
            .Text("a-pro", "products", "atlases/pro.json", Atlas("products", true, ""))
            .Text("a-zz", "zzzz", "atlases/zz.json", Atlas("zzzz", false, "\"f1\": \"contract\""));
        return _group.Open().GetAssetRegistry<SpritesRegistry>()!;
    }

    /// <summary>
    /// A known first folder, in any case, settles the atlas, and the last part of the path is the
    /// name. Factory/f1 finds the tech art in factories, while Factory/g1 gives null although the
    /// general atlas holds g1: a known kind does not fall back. Other/f1 has no known kind, so the
    /// general atlas is tried, lacks f1, and the catch-all answers with the contract art.
    /// Product/wheat has no entry, but products paints any name, so its art is wheat itself.
    /// </summary>
    [Theory]
    [InlineData("Factory/f1", "f1", "tech")]
    [InlineData("FACTORY/deep/f1", "f1", "tech")]
    [InlineData("f1", "f1", "contract")]
    [InlineData("Other/f1", "f1", "contract")]
    [InlineData("g1", "g1", "coins")]
    [InlineData("Product/wheat", "wheat", "wheat")]
    [InlineData("Factory/g1", null, null)]
    [InlineData("Leader/g1", null, null)]
    [InlineData("nothing", null, null)]
    [InlineData("", null, null)]
    public void AnIconPath_IsLookedUpInTheAtlasOfItsKind_ElseInTheGeneralThenTheCatchAllAtlas(string path, string? name, string? art)
    {
        Sprite? s = Routing().Get<SpritesRegistryTests>(path);
        if (name == null)
        {
            Assert.Null(s);
            return;
        }
        Assert.NotNull(s);
        Assert.Equal(name, s.name);
        // The art, not the name, proves the route: f1 exists in two atlases, once as tech and once
        // as contract.
        Assert.Same(SpriteLibrary.Shared.Get(art!).Image, s.Image);
    }

    [Fact]
    public void AtlasIds_AreListedInFieldOrder_WithoutTheEmptyOnes_AndAtlasesAnswerTheirTags()
    {
        SpritesRegistry r = Routing();
        var guids = new List<string>();
        // The ids are appended to the caller's list, and the absent atlas fields add nothing, so
        // four ids remain.
        r.InternalGetAssetGUIDs(guids, Game.ResourceGroup);
        Assert.Equal(["a-gen", "a-fac", "a-pro", "a-zz"], guids);
        Assert.Equal("generals", r.generals.name);

        Assert.Equal("factories", r.GetAtlasByTag("factories")!.tag);
        Assert.Null(r.GetAtlasByTag("leaders")); // this group has no leaders atlas
        Assert.Equal("zzzz", r.GetAtlasByTag("anything")!.tag);
        Assert.Contains("SpritesRegistry: atlas requested: factories", _log.Infos);
    }

    [Fact]
    public void AMalformedAtlas_IsReportedOnce_AndHoldsNothing_WhileTheOthersStillServe()
    {
        _group.Registry("SpritesRegistry", "sprites.json", """{ "generals": "a-gen", "zzzz": "a-zz" }""")
            .Text("a-gen", "generals", "gen.json", "{ \"sprites\": [ oops")
            .Text("a-zz", "zzzz", "zz.json", Atlas("zzzz", true, ""));
        SpritesRegistry r = _group.Open().GetAssetRegistry<SpritesRegistry>()!;

        // Both lookups try the broken general atlas before the catch-all paints the name, and
        // GetGeneral asks it a third time. One error line for three uses means the failed parse is
        // not reported again.
        Assert.Equal("x", r.Get<object>("x")!.name);
        Assert.Equal("y", r.Get<object>("y")!.name);
        Assert.Null(r.GetGeneral("x"));
        Assert.Single(_log.Errors, e => e.StartsWith("Sprite atlas generals is malformed", StringComparison.Ordinal));
    }

    [Fact]
    public void AReleasedAtlas_IsLoadedAgainOnItsNextUse()
    {
        SpritesRegistry r = Routing();
        Assert.NotNull(r.GetGeneral("g1"));
        r.Manager!.UnloadAssetBundles();
        // A count of zero shows the atlas really left the cache, so the next lookup has to load
        // it; the count of one afterwards is that general atlas alone.
        Assert.Equal(0, r.Manager.CachedAssetCount);
        Assert.NotNull(r.GetGeneral("g1"));
        Assert.Equal(1, r.Manager.CachedAssetCount);
    }

    [Fact]
    public void ACollection_GivesTheFirstSpriteOfThatExactName()
    {
        var a = new Sprite("a", new ImageData(1, 1));
        var a2 = new Sprite("a", new ImageData(2, 2));
        // The null entry must be passed over rather than end the search, and a comes before a2 so
        // that the order decides between equal names. Names are compared with case, and a
        // collection without sprites answers null.
        var c = new SpriteCollection { sprites = [null, a, a2] };
        Assert.Same(a, c.Get("a"));
        Assert.Null(c.Get("A"));
        Assert.Null(new SpriteCollection().Get("a"));
    }
}

/// <summary>The front door over the shipped sprite atlases.</summary>
public sealed class ResManagerTests : IDisposable
{
    private readonly LogCapture _log = new();

    public ResManagerTests()
    {
        GameContext.Reset();
        Game.RegisterContentTypes();
        Game.res = new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(AppContext.BaseDirectory));
    }

    public void Dispose()
    {
        GameContext.Reset();
        _log.Dispose();
    }

    /// <summary>
    /// Grades 1 to 7 run d, c, b, a, s, ss, sss. Values outside are drawn to the nearer end: -3 and
    /// 0 give d, 9 gives sss.
    /// </summary>
    [Theory]
    [InlineData(-3, "d")]
    [InlineData(0, "d")]
    [InlineData(1, "d")]
    [InlineData(2, "c")]
    [InlineData(3, "b")]
    [InlineData(4, "a")]
    [InlineData(5, "s")]
    [InlineData(6, "ss")]
    [InlineData(7, "sss")]
    [InlineData(9, "sss")]
    public void TheQualityIcon_IsTheGradeBadge_ClampedToTheGrades(int quality, string grade)
    {
        Sprite? s = ResManager.GetQualityIcon(quality);
        Assert.NotNull(s);
        Assert.Equal("image_skill_" + grade, s.name);
        // The sprite's name and its picture differ: it is called image_skill_ plus the grade, but
        // shows the image of grade_ plus the grade.
        Assert.Same(GameArt.Get("grade_" + grade)!.Image, s.Image);
    }

    [Theory]
    [InlineData(1, "order_quality_1")]
    [InlineData(5, "order_quality_5")]
    [InlineData(0, "order")]
    [InlineData(6, "order")]
    public void AnOrderQualityWithoutItsSlip_ShowsThePlainOrder(int quality, string expected)
    {
        Assert.Equal(expected, ResManager.GetQualityOrderSprite(quality)!.name);
    }

    [Fact]
    public void TheNamedSprites_OfTheShippedAtlases()
    {
        Assert.Null(ResManager.GetDeedEffectSprite(0));
        Assert.Equal("buff_yield", ResManager.GetDeedEffectSprite(1)!.name);
        Assert.Equal("buff_time", ResManager.GetDeedEffectSprite(2)!.name);
        Assert.Equal("leaderNull", ResManager.GetLeaderNullImage()!.name);
        // the currencies of the player are drawn pictures, 128 units across whatever the scale of their pages
        foreach ((Sprite? s, string name) in new[] { (ResManager.spriteCoins, "Coins"), (ResManager.spriteCoinsBig, "Coins_b"), (ResManager.spriteTechValue, "TechValue"), (ResManager.spriteContract, "Contract") })
        {
            Assert.Equal(name, s!.name);
            Assert.True(ResManager.sprites!.IsDrawn(name), name);
            Assert.Equal(new System.Numerics.Vector2(128, 128), s.size);
        }
        // GetGeneral answers null for an unknown name, whereas GetIcon below gives a sprite for
        // the same name, so only callers of the first need to handle a missing one.
        Assert.Null(ResManager.GetGeneral("no_such_sprite"));
        // Icons of every kind are painted from their names; nothing is missing.
        Assert.Equal("icon_leader_0003a", ResManager.GetIcon<object>("Leader/icon_leader_0003a")!.name);
        Assert.Equal("no_such_sprite", ResManager.GetIcon<object>("no_such_sprite")!.name);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TheCachedRegistry_FollowsANewResourceManager()
    {
        SpritesRegistry first = ResManager.sprites!;
        Assert.Same(first, ResManager.sprites);
        // A second manager over the same folder must bring its own registry: the cached one is
        // valid only for the manager it came from. With no manager, the registry and the icons are
        // null instead of throwing.
        Game.res = new BundledResourceManager(Game.ResourceGroup, new AssetGuidManager(AppContext.BaseDirectory));
        Assert.NotSame(first, ResManager.sprites);
        Game.res = null;
        Assert.Null(ResManager.sprites);
        Assert.Null(ResManager.GetIcon<object>("Factory/f1"));
    }

    [Fact]
    public void TheMaterials_AreTheGreyAndSilhouetteLooks()
    {
        Assert.Equal(Veltaro.Engine.UI.GraphicLook.Grey, ResManager.GetGrayMaterial()!.look);
        Assert.Equal(Veltaro.Engine.UI.GraphicLook.Grey, ResManager.GetTextGrayMaterial()!.look);
        Assert.Equal(Veltaro.Engine.UI.GraphicLook.Silhouette, ResManager.GetShadowMaterial()!.look);
        Assert.Equal(Veltaro.Engine.UI.GraphicLook.Normal, ResManager.GetSideMaterial()!.look);
        // The same instance is handed out each time, so a change made to it would reach all its
        // users.
        Assert.Same(ResManager.GetGrayMaterial(), ResManager.GetGrayMaterial());
    }
}
