using Veltaro.Engine;

namespace Veltaro.Countries.Components;

// CONTRACT SKELETON: replaced by the unlock dialogs' real implementation.
public sealed class UnlockAreaPanel : BasicCanvasBasedDialog<UnlockAreaPanel>
{
    public Area? area;
    public void Refresh() { }
    public static UnlockAreaPanel Build(GameObject? parent = null) => new GameObject("UnlockAreaPanel").AddComponent<UnlockAreaPanel>();
}

public sealed class UnlockDeedPanel : BasicCanvasBasedDialog<UnlockDeedPanel>
{
    public Area? area;
    public Deed? deed;
    public void Show(Area area, Deed deed) { this.area = area; this.deed = deed; Show(); }
    public static UnlockDeedPanel Build(GameObject? parent = null) => new GameObject("UnlockDeedPanel").AddComponent<UnlockDeedPanel>();
}

public sealed class UnlockNewRecipePanel : BasicCanvasBasedDialog<UnlockNewRecipePanel>
{
    public void Show(Deed deed, Recipe recipe) => Show();
    public static UnlockNewRecipePanel Build(GameObject? parent = null) => new GameObject("UnlockNewRecipePanel").AddComponent<UnlockNewRecipePanel>();
}
