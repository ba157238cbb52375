namespace Veltaro;

/// <summary>
/// The older image registry of the content group: references to sprite-collection assets by kind. Nothing in
/// the game reads its pictures (the sprites registry serves every icon), so it keeps only its references and
/// names them to the authoring tools. Its file is a JSON object of asset ids, e.g. {"worlds": "id", ...}.
/// </summary>
public sealed class ImageRegistry : BaseAssetRegistry
{
    public AssetWeakReference worlds = new();
    public AssetWeakReference countries = new();
    public AssetWeakReference moneys = new();
    public AssetWeakReference deeds = new();
    public AssetWeakReference factories = new();
    public AssetWeakReference leaders = new();
    public AssetWeakReference skills = new();
    public AssetWeakReference sciences = new();
    public AssetWeakReference products = new();
    public AssetWeakReference props = new();

    public bool isCollectionsLoaded;

    internal sealed class FileForm
    {
        public string? worlds { get; set; }
        public string? countries { get; set; }
        public string? moneys { get; set; }
        public string? deeds { get; set; }
        public string? factories { get; set; }
        public string? leaders { get; set; }
        public string? skills { get; set; }
        public string? sciences { get; set; }
        public string? products { get; set; }
        public string? props { get; set; }
    }

    public override void Init()
    {
        isCollectionsLoaded = false;
        FileForm? f = RegistryFiles.Read<FileForm>(this, ReadSourceText());
        if (f == null)
            return;
        worlds = RegistryFiles.Reference<AssetWeakReference>(this, f.worlds);
        countries = RegistryFiles.Reference<AssetWeakReference>(this, f.countries);
        moneys = RegistryFiles.Reference<AssetWeakReference>(this, f.moneys);
        deeds = RegistryFiles.Reference<AssetWeakReference>(this, f.deeds);
        factories = RegistryFiles.Reference<AssetWeakReference>(this, f.factories);
        leaders = RegistryFiles.Reference<AssetWeakReference>(this, f.leaders);
        skills = RegistryFiles.Reference<AssetWeakReference>(this, f.skills);
        sciences = RegistryFiles.Reference<AssetWeakReference>(this, f.sciences);
        products = RegistryFiles.Reference<AssetWeakReference>(this, f.products);
        props = RegistryFiles.Reference<AssetWeakReference>(this, f.props);
    }

    /// <summary>The ids of the collections that have one, in field order.</summary>
    public override void InternalGetAssetGUIDs(List<string> guids, string groupName)
    {
        foreach (AssetWeakReference r in (AssetWeakReference[])[worlds, countries, moneys, deeds, factories, leaders, skills, sciences, products, props])
        {
            if (!string.IsNullOrEmpty(r.guid))
                guids.Add(r.guid);
        }
    }
}
