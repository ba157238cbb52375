using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Sizes a layout asks of an object: minimum, preferred and flexible (share of the surplus), per axis.</summary>
/// <remarks>A negative value means "no opinion"; among several elements on one object the highest priority with an opinion wins, ties take the largest.</remarks>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
