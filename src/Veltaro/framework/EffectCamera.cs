namespace Veltaro;

/// <summary>
/// The orthographic view of an effect camera: what part of the world around its object lands in its
/// render texture. World units are pixels here, so the picture shows the effects at their own size.
/// </summary>
public sealed class EffectCamera
{
    private readonly Transform _transform;

    internal EffectCamera(Transform transform) => _transform = transform;

    /// <summary>False once the camera's object was destroyed.</summary>
    public bool IsAlive => _transform.IsAlive;

    /// <summary>False stops the camera from rendering (its texture keeps the last picture).</summary>
    public bool enabled = true;

    public bool orthographic = true;

    /// <summary>Half the height of the view, in world units.</summary>
    public float orthographicSize = 1f;

    /// <summary>Width over height of the view (that of the render texture).</summary>
    public float aspect = 1f;

    public RenderTexture? targetTexture;

    /// <summary>Pixels of the render texture per world unit.</summary>
    public float PixelsPerUnit => targetTexture != null && orthographicSize > 0 ? targetTexture.height / (2 * orthographicSize) : 1f;

    /// <summary>A world point as a pixel of the render texture (origin bottom left, y up); z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 rel = world - _transform.position;
        float ppu = PixelsPerUnit;
        float w = targetTexture?.width ?? 0, h = targetTexture?.height ?? 0;
        return new Vector3(rel.X * ppu + w / 2, rel.Y * ppu + h / 2, rel.Z);
    }
}
