using Vector3 = System.Numerics.Vector3;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

// CONTRACT SKELETON: replaced by the star row's real implementation.
public class StarGrid : DisplayObject
{
    public int star;
    public int starCount;
    public bool isUpStar;
    public void Show(int star, int starCount, bool isUpStar) { }
    public void Refresh() { }
    public Vector3 GetNextStarPosition() => Vector3.Zero;
    /// <summary>Builds a star row under <paramref name="parent"/> with slots of <paramref name="slotSize"/>.</summary>
    public static StarGrid Build(GameObject parent, string name, float slotSize) => UiObject.Create(name, parent).AddComponent<StarGrid>();
}

public class StarBar : CheckBox
{
    public void SetShowEffect(bool value) { }
}
