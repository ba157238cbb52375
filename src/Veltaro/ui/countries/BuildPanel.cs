using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Countries.Components;

// CONTRACT SKELETON: replaced by the build dialog's real implementation.
public sealed class BuildPanel : BasicCanvasBasedDialog<BuildPanel>
{
    public Country? country;
    public Deed? deed;
    public void Show(Country country, Deed deed) { this.country = country; this.deed = deed; Show(); }
    public void Refresh() { }
    public static BuildPanel Build(GameObject? parent = null) => new GameObject("BuildPanel").AddComponent<BuildPanel>();
}

public sealed class BuildAminItem : Component
{
    public static BuildAminItem? Instance { get; private set; }
    public float buildTimeCount = 0.5f;
    public float aminTimeCount = 1.0f;
    public bool IsIdle => !gameObject.activeSelf;
    public void PlayAmin(Action? onComplete, RawImage? rawImage) => onComplete?.Invoke();
}
