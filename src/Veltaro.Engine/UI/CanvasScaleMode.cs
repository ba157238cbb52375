using System.Numerics;

namespace Veltaro.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One UI unit per screen pixel times <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is always <see cref="Canvas.referenceHeight"/> units high: scale = screen height / reference height.</summary>
    ScaleWithScreenHeight,
}
