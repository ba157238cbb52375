
using Veltaro.Engine;

namespace Veltaro.Countries.Components;

// CONTRACT SKELETON: replaced by the map's real implementation.
public sealed class CountryMap : Singleton<CountryMap>
{
    public Country? country;
    public bool isInitialized;
    public AreaButton? targetArea;
    public DeedButton? targetDeed;
    public readonly List<DeedButton> deedButtons = new();

    public void Init(Country country) { }
    public DeedButton? GetDeedButton(int deedId) => deedButtons.FirstOrDefault(b => b.deed?.sid == deedId);
    public AreaButton? GetAreaButton(int areaId) => null;
    public DeedButton? GetDeedButtonByIndex(int index) => index >= 0 && index < deedButtons.Count ? deedButtons[index] : null;
    public void MoveToAreaButton(AreaButton? button) { }
    public void MoveToDeedButton(DeedButton? button) { }
    public void FindTargets() { }
}

public sealed class AreaButton : Component
{
    public Area? area;
    public bool isUnlockable;
    public void Init(Area area, bool isUnlockable) { }
    public void SetUnlockable(bool value) => isUnlockable = value;
    public void Refresh() { }
    public void OnClick() { }
}
