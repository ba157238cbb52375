using System.Numerics;

namespace Veltaro.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One UI unit per screen pixel times <see cref="Canvas.constantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is always <see cref="Canvas.referenceHeight"/> units high: scale = screen height / reference height.</summary>
    ScaleWithScreenHeight,

    /// <summary>
    /// The reference rectangle (<see cref="Canvas.referenceWidth"/> x <see cref="Canvas.referenceHeight"/>) always fits
    /// on the screen whole: scale = the smaller of screen width / reference width and screen height / reference height.
    /// A screen narrower than the reference shape gets a canvas taller than the reference height, never a cut one.
    /// </summary>
    FitScreen,
}
