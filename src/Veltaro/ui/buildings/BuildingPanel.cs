using Vector3 = System.Numerics.Vector3;
using Veltaro.Engine;

namespace Veltaro.Buildings.Components;

// CONTRACT SKELETON: replaced by the building dialog's real implementation.
public sealed class BuildingPanel : BasicCanvasBasedDialog<BuildingPanel>
{
    public Deed? deed;
    public void Show(Deed deed) { this.deed = deed; Show(); }
    public void Refresh() { }
    public void InToInfoTab() { }
    public void InToLeaderTab() { }
    public UpLevelTab? GetPicthOnUpLevelTab() => null;
    public void Clear() => deed = null;
    public static BuildingPanel Build(GameObject? parent = null) => new GameObject("BuildingPanel").AddComponent<BuildingPanel>();
}

public sealed class BuildingEffectManager : Singleton<BuildingEffectManager>
{
    public void FlyingUIStar(Veltaro.UI.Components.FlyingConfig? config, Vector3 offset, Action? onComplete) => onComplete?.Invoke();
}
