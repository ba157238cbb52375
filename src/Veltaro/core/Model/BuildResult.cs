using System.Globalization;
using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>The result of building a factory on a plot.</summary>
public enum BuildResult
{
    Built = 0,

    /// <summary>The plot is locked or built, the factory is not open or cannot run; nothing paid.</summary>
    Refused = 1,

    /// <summary>The country's money does not cover the build price; nothing paid.</summary>
    NotEnoughMoney = 2,
}
