using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>An element that can ask the layout of its parent to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
