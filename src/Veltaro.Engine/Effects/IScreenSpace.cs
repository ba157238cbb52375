using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Maps the world positions of the objects below it to screen pixels (origin top left, y down). A canvas
/// implements it; effects look for one among their parents when they draw.
/// </summary>
public interface IScreenSpace
{
    Vector2 WorldToScreen(Vector3 world);
}
