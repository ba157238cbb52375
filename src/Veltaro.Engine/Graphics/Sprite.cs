using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// A named region of a texture: what image widgets draw. <see cref="Border"/> holds the nine-slice
/// insets in pixels (left, bottom, right, top) for sliced drawing.
/// </summary>
public sealed class Sprite
{
    private TextureHandle _texture;
    private ImageData? _image;
    private Func<ImageData>? _paint;
    private readonly Sprite? _source;
    private readonly Func<ImageData, ImageData>? _derive;

    public Sprite(string name, ImageData image, Vector4 border = default)
    {
        this.name = name;
        _image = image;
        rect = new RectF(0, 0, image.Width, image.Height);
        this.border = border;
    }

    /// <summary>
    /// A sprite of that size whose pixels are painted the first time they are needed (drawn, hit-tested or read), not
    /// when it is made: a screen is built with every picture it may show, and many are shown later or never.
    /// </summary>
    public Sprite(string name, int width, int height, Func<ImageData> paint, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size");
        this.name = name;
        _paint = paint;
        rect = new RectF(0, 0, width, height);
        this.border = border;
    }

    private Sprite(string name, Sprite source, Func<ImageData, ImageData>? derive)
    {
        this.name = name;
        _source = source;
        _derive = derive;
        rect = source.rect;
        border = source.border;
        pixelsPerUnit = source.pixelsPerUnit;
    }

    /// <summary>The same picture under another name (its pixels shared, painted when either needs them).</summary>
    public Sprite Renamed(string newName) => new(newName, this, null);

    /// <summary>
    /// A picture made from this one's pixels (a greyed copy), with its region, insets and scale, made when it is
    /// first needed. <paramref name="make"/> gives a new image of the same size and must leave the one it is given.
    /// </summary>
    public Sprite Derived(string newName, Func<ImageData, ImageData> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new(newName, this, make);
    }

    public string name { get; }

    /// <summary>The painted pixels (painted now if they were not yet); kept so the texture can be re-uploaded and for per-pixel hit tests.</summary>
    public ImageData Image => _image ??= MakeImage();

    /// <summary>Whether the pixels are painted yet (a sprite made with a painter paints them when first needed).</summary>
    public bool IsPainted => _image != null || (_source != null && _derive == null && _source.IsPainted);

    private ImageData MakeImage()
    {
        if (_source != null)
            return _derive == null ? _source.Image : _derive(_source.Image);
        Func<ImageData> paint = _paint!;
        _paint = null;
        ImageData image = paint();
        if (image.Width != (int)rect.Width || image.Height != (int)rect.Height)
            throw new InvalidOperationException($"Sprite '{name}' was painted {image.Width}x{image.Height}, not the {rect.Width}x{rect.Height} it was made for");
        return image;
    }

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

    // the last region asked about and its answer, replaced whole (a sprite may be drawn by more than one host)
    private Tuple<RectF, bool>? _opaque;

    /// <summary>
    /// Whether every pixel of the image region (image pixels, origin top left) and the pixel round it is opaque;
    /// the last region's answer is kept (a sliced image asks for its centre every frame).
    /// </summary>
    public bool IsOpaque(RectF region)
    {
        if (_opaque is { } known && known.Item1 == region)
            return known.Item2;
        int x0 = Math.Max(0, (int)MathF.Floor(region.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(region.Y) - 1);
        int x1 = Math.Min(Image.Width, (int)MathF.Ceiling(region.XMax) + 1), y1 = Math.Min(Image.Height, (int)MathF.Ceiling(region.YMax) + 1);
        bool opaque = x1 > x0 && y1 > y0;
        for (int y = y0; y < y1 && opaque; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (Image[x, y].A != 255)
                {
                    opaque = false;
                    break;
                }
            }
        }
        _opaque = Tuple.Create(region, opaque);
        return opaque;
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
