using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Opaque handle of an off-screen image the renderer can draw into.</summary>
public readonly record struct RenderTargetHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}
