using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Overrides the sizes a layout group sees for this object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [Authored]
    private bool _ignoreLayout;

    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;

    /// <summary>When set the parent's layout group skips this object (it keeps its own placement).</summary>
    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
