namespace Veltaro;

/// <summary>
/// The object templates of the maps: world maps, the countries' bars on the world map, the country maps, their
/// locked-area markers and the money bars. Templates are code builders registered with the engine's template
/// table and listed in the group manifest with kind "template" under the name they are registered by; the
/// registry's file lists their asset ids by kind, e.g. {"countryMaps": ["tpl-country-60002"], ...}, and each
/// reference takes its name from the manifest.
/// </summary>
public sealed class PrefabRegistry : BaseAssetRegistry
{
    public AssetWeakReference[] worldMaps = [];
    public AssetWeakReference[] countryBars = [];
    public AssetWeakReference[] countryMaps = [];
    public AssetWeakReference[] countryAreas = [];
    public AssetWeakReference[] countryMoneys = [];

    internal sealed class FileForm
    {
        public string?[]? worldMaps { get; set; }
        public string?[]? countryBars { get; set; }
        public string?[]? countryMaps { get; set; }
        public string?[]? countryAreas { get; set; }
        public string?[]? countryMoneys { get; set; }
    }

    public override void Init()
    {
        FileForm? f = RegistryFiles.Read<FileForm>(this, ReadSourceText());
        if (f == null)
            return;
        worldMaps = RegistryFiles.References(this, f.worldMaps);
        countryBars = RegistryFiles.References(this, f.countryBars);
        countryMaps = RegistryFiles.References(this, f.countryMaps);
        countryAreas = RegistryFiles.References(this, f.countryAreas);
        countryMoneys = RegistryFiles.References(this, f.countryMoneys);
    }

    /// <summary>The ids of every entry that has one: country bars, world maps, country maps, country areas, country moneys.</summary>
    public override void InternalGetAssetGUIDs(List<string> guids, string groupName)
    {
        foreach (AssetWeakReference[] list in (AssetWeakReference[][])[countryBars, worldMaps, countryMaps, countryAreas, countryMoneys])
        {
            foreach (AssetWeakReference r in list)
            {
                if (!string.IsNullOrEmpty(r.guid))
                    guids.Add(r.guid);
            }
        }
    }

    public GameObject? GetWorldMap(int worldId) => Find(worldMaps, "WorldMap" + Id(worldId));

    public GameObject? GetCountryBar(int countryId) => Find(countryBars, "CountryBar" + Id(countryId));

    public GameObject? GetCountryMap(int countryId) => Find(countryMaps, "Country" + Id(countryId));

    /// <summary>
    /// The country's map template taken as the map itself (<see cref="BundledResourceManager.TakeTemplate"/>): a map is
    /// shown by one scene at a time, so the next opening builds its own. Null when the country has no entry.
    /// </summary>
    public GameObject? TakeCountryMap(int countryId) =>
        GuidOf(countryMaps, "Country" + Id(countryId)) is { } guid ? Manager?.TakeTemplate(guid) : null;

    public GameObject? GetCountryArea(int countryId) => Find(countryAreas, "Area" + Id(countryId));

    /// <summary>The money bar of a currency; the country does not choose it.</summary>
    public GameObject? GetCountryMoney(int countryId, int moneyId) => Find(countryMoneys, "Money" + Id(moneyId));

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template of the first entry with an id whose name is exactly <paramref name="name"/>, or null.</summary>
    private GameObject? Find(AssetWeakReference[] list, string name) =>
        GuidOf(list, name) is { } guid ? Manager?.LoadAssetByGuid<GameObject>(guid) : null;

    /// <summary>The id of the first entry with an id whose name is exactly <paramref name="name"/>, or null.</summary>
    private static string? GuidOf(AssetWeakReference[] list, string name)
    {
        foreach (AssetWeakReference r in list)
        {
            if (!string.IsNullOrEmpty(r.guid) && string.Equals(r.name, name, StringComparison.Ordinal))
                return r.guid;
        }
        return null;
    }
}
