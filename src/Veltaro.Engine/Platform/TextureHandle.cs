using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Opaque handle of a texture uploaded to the renderer.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id > 0;
}
