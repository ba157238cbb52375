using Veltaro.Engine;

namespace Veltaro.Buildings.Components;

// CONTRACT SKELETON: replaced by the star-up dialog's real implementation.
public sealed class UpStarPanel : BasicCanvasBasedDialog<UpStarPanel>
{
    public Deed? deed;
    public Action? eventCilck;
    public void Show(Deed deed, Action? eventCilck) { this.deed = deed; this.eventCilck = eventCilck; Show(); }
    public void Refresh() { }
    public static UpStarPanel Build(GameObject? parent = null) => new GameObject("UpStarPanel").AddComponent<UpStarPanel>();
}
