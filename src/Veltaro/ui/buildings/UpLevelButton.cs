using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

// CONTRACT SKELETON: replaced by the level-up button's real implementation.
public sealed class UpLevelButton : Component
{
    public void InitData(Deed deed) { }
}

public class UpLevelTab : Tab
{
    public int level;
    public void InitData(int level) => this.level = level;
    public void Refresh() { }
}

public class UpLevelTabGroup : TabGroup
{
    public void Refresh() { }
}
