namespace Veltaro;

/// <summary>
/// The game's front door to icons, materials and templates. Icons come from the sprites registry of
/// <c>Game.res</c> (taken on first use and kept while that resource manager is in use), materials from the
/// built-in resources, templates from the prefab registry.
/// </summary>
public static class ResManager
{
    public const string GrayMaterialName = "Material/GrayMaterial";
    public const string TextGrayMaterialName = "Material/TextGrayMaterial";
    public const string SideMaterialName = "Material/SkillQualityStyle";
    public const string ShadowMaterialName = "Material/SilhouetteMaterial";

    /// <summary>The lit image style as the images name it, and the built-in resource that replaces it when it is lost.</summary>
    public const string LightingMaterialName = "Custom/UI/Image-Color-lighting##";
    public const string LightingShaderName = "Shader/Image-Color-lighting##";

    // one host's sprites registry, taken from its resource manager
    private sealed class Cache
    {
        public SpritesRegistry? Sprites;
    }

    private static ref SpritesRegistry? _sprites => ref GameContext.Current.Part<Cache>().Sprites;

    /// <summary>The sprites registry of the game's resource manager, or null when there is none (yet).</summary>
    public static SpritesRegistry? sprites
    {
        get
        {
            BundledResourceManager? res = Game.res;
            ref SpritesRegistry? sprites = ref _sprites;
            if (sprites == null || sprites.Manager != res)
                sprites = res?.GetAssetRegistry<SpritesRegistry>();
            return sprites;
        }
    }

    // ---- icons ----

    /// <summary>The icon of a path kind "/" name (see <see cref="SpritesRegistry.Get{T}"/>), or null.</summary>
    public static Sprite? GetIcon<T>(string? path) => sprites?.Get<T>(path);

    /// <summary>The sprite of that name in the general atlas, or null.</summary>
    public static Sprite? GetGeneral(string? name) => sprites?.GetGeneral(name);

    /// <summary>The sprite name of a skill quality: "image_skill_" + grade, qualities below 1 as the lowest grade and above 7 as the highest.</summary>
    public static string QualityIconName(int quality) =>
        "image_skill_" + GameArt.Grades[Math.Clamp(quality, 1, GameArt.Grades.Length) - 1];

    /// <summary>The badge of a skill quality: 1 to 7 give "d", "c", "b", "a", "s", "ss", "sss".</summary>
    public static Sprite? GetQualityIcon(int quality) => GetGeneral(QualityIconName(quality));

    /// <summary>
    /// The badge of a plot's effect: "buff_yield" or "buff_time" for one that helps production, "debuff_yield" or
    /// "debuff_time" for one that holds it back (less output, longer cycles); none for a plain plot.
    /// </summary>
    public static Sprite? GetDeedEffectSprite(Deed deed) => deed.effectType switch
    {
        Deed.EffectType.ProductOutput => GetGeneral(deed.IsEffectFavourable ? "buff_yield" : "debuff_yield"),
        Deed.EffectType.ProductCycle => GetGeneral(deed.IsEffectFavourable ? "buff_time" : "debuff_time"),
        _ => null,
    };

    /// <summary>The plot-effect badge: output (1) "buff_yield", cycle (2) "buff_time", none for a plain plot (0) and any other type.</summary>
    public static Sprite? GetDeedEffectSprite(int effectType) => effectType switch
    {
        1 => GetGeneral("buff_yield"),
        2 => GetGeneral("buff_time"),
        _ => null,
    };

    /// <summary>The picture of an empty leader seat ("leaderNull" of the factories atlas).</summary>
    public static Sprite? GetLeaderNullImage() => sprites?.GetFactory("leaderNull");

    public static Sprite? spriteCoins => GetGeneral("Coins");

    public static Sprite? spriteCoinsBig => GetGeneral("Coins_b");

    public static Sprite? spriteTechValue => GetGeneral("TechValue");

    public static Sprite? spriteContract => GetGeneral("Contract");

    public static Sprite? spriteOrder => GetGeneral("order");

    /// <summary>The slip of an order quality ("order_quality_" + quality), or the plain order sprite when there is none.</summary>
    public static Sprite? GetQualityOrderSprite(int quality) =>
        GetGeneral("order_quality_" + quality.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? spriteOrder;

    // ---- materials ----

    /// <summary>Disabled images.</summary>
    public static UiMaterial? GetGrayMaterial() => BuiltInResources.Load<UiMaterial>(GrayMaterialName);

    /// <summary>Disabled texts.</summary>
    public static UiMaterial? GetTextGrayMaterial() => BuiltInResources.Load<UiMaterial>(TextGrayMaterialName);

    /// <summary>Skill quality frames.</summary>
    public static UiMaterial? GetSideMaterial() => BuiltInResources.Load<UiMaterial>(SideMaterialName);

    /// <summary>Silhouettes of locked icons.</summary>
    public static UiMaterial? GetShadowMaterial() => BuiltInResources.Load<UiMaterial>(ShadowMaterialName);

    // ---- templates ----

    private static PrefabRegistry? prefabs => Game.res?.GetAssetRegistry<PrefabRegistry>();

    public static GameObject? GetWorldMapPrefab(int worldId) => prefabs?.GetWorldMap(worldId);

    public static GameObject? GetCountryBarPrefab(int countryId) => prefabs?.GetCountryBar(countryId);

    public static GameObject? GetCountryMapPrefab(int countryId) => prefabs?.GetCountryMap(countryId);

    /// <summary>The country's map for the scene that opens it: its template taken, not copied; null when it has none.</summary>
    public static GameObject? TakeCountryMap(int countryId) => prefabs?.TakeCountryMap(countryId);

    public static GameObject? GetAreaButton(int countryId) => prefabs?.GetCountryArea(countryId);

    public static GameObject? GetMoneyNavBarPrefab(int countryId, int moneyId) => prefabs?.GetCountryMoney(countryId, moneyId);

    /// <summary>Forgets the cached registry (tests).</summary>
    internal static void Reset() => _sprites = null;
}
