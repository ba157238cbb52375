using System.Numerics;

namespace Veltaro.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, given by <see cref="Image.fillAmount"/>, is drawn.</summary>
    Filled,
}
