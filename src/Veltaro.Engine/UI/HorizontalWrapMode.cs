using System.Numerics;

namespace Veltaro.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (or inside a word too long for a line) to fit the width.</summary>
    Wrap,

    /// <summary>Lines break only at line feeds and may run past the rectangle.</summary>
    Overflow,
}
