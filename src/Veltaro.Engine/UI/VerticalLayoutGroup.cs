using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    // the children were listed for the horizontal input of the same pass
    public override void CalculateLayoutInputVertical()
    {
        CalcAlongAxis(1, true);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
