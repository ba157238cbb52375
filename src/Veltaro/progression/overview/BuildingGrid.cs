namespace Veltaro.BuildingManager;

/// <summary>
/// The overview's list of built plots running one factory: an entry per plot of the unlocked areas, in map order.
/// Entries are kept for their plots and reused: a plot that no longer runs the factory gives its entry back, and a
/// new factory's plots take the entries the last one used.
/// </summary>
public sealed class BuildingGrid : Component
{
    public BuildingItem? itemTemplate;
    public Dictionary<int, BuildingItem> items = new();
    public int factoryId;

    private readonly List<BuildingItem> _spare = new();

    /// <summary>The entries shown, in the order of the list.</summary>
    public IEnumerable<BuildingItem> Shown =>
        items.Values.Where(i => i.gameObject.activeSelf).OrderBy(i => i.transform.GetSiblingIndex());

    public void Refresh(Country country, int factorySid)
    {
        if (factorySid != factoryId)
        {
            foreach (BuildingItem item in items.Values)
                GiveBack(item);
            items.Clear();
            factoryId = factorySid;
        }
        int place = 0;
        foreach (Area area in country.Areas)
        {
            if (!area.IsUnlocked)
                break;
            foreach (Deed deed in area.Deeds)
            {
                if (!deed.IsUnlocked)
                    continue;
                bool runs = deed.IsConstructed && deed.building.factoryId == factoryId;
                if (runs)
                {
                    if (!items.TryGetValue(deed.sid, out BuildingItem? item))
                    {
                        item = Take();
                        if (item == null)
                            return;
                        items[deed.sid] = item;
                    }
                    item.transform.SetSiblingIndex(1 + place++); // after the hidden template
                    item.Init(deed);
                }
                else if (items.Remove(deed.sid, out BuildingItem? gone))
                    GiveBack(gone);
            }
        }
    }

    private BuildingItem? Take()
    {
        BuildingItem? item;
        if (_spare.Count > 0)
        {
            item = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else if (itemTemplate != null)
        {
            GameObject copy = EngineCore.Instantiate(itemTemplate.gameObject, gameObject);
            copy.name = "Item";
            item = copy.GetComponent<BuildingItem>();
        }
        else
            return null;
        item?.gameObject.SetActive(true);
        return item;
    }

    private void GiveBack(BuildingItem item)
    {
        item.deed = null;
        item.target = null;
        item.gameObject.SetActive(false);
        _spare.Add(item);
    }
}
