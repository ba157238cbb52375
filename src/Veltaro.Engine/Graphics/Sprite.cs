using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A named region of a texture: what image widgets draw. <see cref="Border"/> holds the nine-slice
/// insets in pixels (left, bottom, right, top) for sliced drawing.
/// </summary>
public sealed class Sprite
{
    private TextureHandle _texture;

    public Sprite(string name, ImageData image, Vector4 border = default)
    {
        this.name = name;
        Image = image;
        rect = new RectF(0, 0, image.Width, image.Height);
        this.border = border;
    }

    public string name { get; }

    /// <summary>The painted pixels; kept so the texture can be re-uploaded and for per-pixel hit tests.</summary>
    public ImageData Image { get; }

    /// <summary>The region of the image this sprite covers, in image pixels (origin top left).</summary>
    public RectF rect { get; init; }

    /// <summary>Nine-slice insets in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; init; }

    /// <summary>Image pixels per interface unit: 2 for a picture rasterised at twice its drawn size, so it keeps the size it was drawn at.</summary>
    public float pixelsPerUnit { get; init; } = 1;

    /// <summary>The sprite's natural size in interface units.</summary>
    public Vector2 size => new(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);

    /// <summary>The uploaded texture, created on first use by the renderer given.</summary>
    public TextureHandle GetTexture(IRenderer renderer)
    {
        if (!_texture.IsValid)
            _texture = renderer.CreateTexture(Image.Width, Image.Height, Image.Pixels);
        return _texture;
    }

    /// <summary>Alpha (0..1) at a point given in normalised sprite coordinates (0,0 bottom left).</summary>
    public float AlphaAt(float u, float v)
    {
        int x = (int)Math.Clamp(rect.X + u * rect.Width, 0, Image.Width - 1);
        int y = (int)Math.Clamp(rect.Y + (1 - v) * rect.Height, 0, Image.Height - 1);
        return Image[x, y].A / 255f;
    }

    public override string ToString() => $"Sprite '{name}' {rect.Width}x{rect.Height}";
}
