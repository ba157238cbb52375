using System.Numerics;

namespace Veltaro.Engine;

/// <summary>The mapping used when no <see cref="IScreenSpace"/> is above an object: world units are y-up screen pixels.</summary>
public static class ScreenSpace
{
    public static Vector2 Default(Vector3 world) => new(world.X, (EngineCore.Platform?.ScreenHeight ?? 0) - world.Y);

    public static Vector2 Map(IScreenSpace? space, Vector3 world) => space?.WorldToScreen(world) ?? Default(world);

    /// <summary>
    /// The affine map from a transform's local plane to screen pixels, as origin and the images of the
    /// local x and y unit steps (exact for any chain of scales, turns and moves).
    /// </summary>
    public static (Vector2 Origin, Vector2 AxisX, Vector2 AxisY) LocalToScreen(Transform transform, IScreenSpace? space)
    {
        Vector2 o = Map(space, transform.LocalToWorld(Vector3.Zero));
        Vector2 x = Map(space, transform.LocalToWorld(Vector3.UnitX)) - o;
        Vector2 y = Map(space, transform.LocalToWorld(Vector3.UnitY)) - o;
        return (o, x, y);
    }
}
