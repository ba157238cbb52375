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
    private readonly Func<ImageData>? _paint;
    // the renderer that keeps the pixels once they are uploaded (the sprite lets its own copy go)
    private IRenderer? _pixelsKeptBy;
    private readonly Sprite? _source;
    private readonly Func<ImageData, ImageData>? _derive;
    // the renderer that made the texture, and the finest levels it was made without (a picture drawn small)
    private IRenderer? _textureRenderer;
    private int _leftOutLevels;
    // a picture made without its full level this frame keeps its painted pixels until the frame is drawn, so one drawn
    // small and then larger in the same frame (a tree drawn at two sizes) is made whole without painting it again
    private bool _pixelsKeptForFrame;

    private sealed class FramePixels
    {
        public readonly List<Sprite> Kept = new();
    }

    /// <summary>Lets go the pixels the pictures made without their full level this frame kept (once the frame is drawn).</summary>
    internal static void LetGoPixelsKeptForTheFrame()
    {
        List<Sprite> kept = EngineContext.Current.Part<FramePixels>().Kept;
        foreach (Sprite s in kept)
        {
            if (s._pixelsKeptForFrame)
                s._image = null;
            s._pixelsKeptForFrame = false;
        }
        kept.Clear();
    }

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

    private bool IsRenamed => _source != null && _derive == null;

    /// <summary>The sprite whose pixels this one shows: its source for a renamed sprite, else itself.</summary>
    public Sprite PixelSource => IsRenamed ? _source!.PixelSource : this;

    /// <summary>
    /// The pixels (painted now if they were not yet), for per-pixel hit tests and copies. Once they are uploaded to
    /// a renderer that can read them back the sprite keeps no copy of its own: they are read back when next asked
    /// for, and kept from then on.
    /// </summary>
    public ImageData Image => IsRenamed ? _source!.Image : _image ??= ReadBack() ?? MakeImage();

    /// <summary>Whether the pixels are painted yet (a sprite made with a painter paints them when first needed).</summary>
    public bool IsPainted => IsRenamed ? _source!.IsPainted : _image != null || _texture.IsValid;

    /// <summary>Whether the sprite keeps a copy of its pixels in memory (not while only its texture holds them).</summary>
    public bool HoldsPixels => IsRenamed ? _source!.HoldsPixels : _image != null;

    /// <summary>The pixels for a copy made once (a greyed look): read back without being kept when only the texture holds them.</summary>
    public ImageData PixelsForCopy() => IsRenamed ? _source!.PixelsForCopy() : _image ?? ReadBack() ?? Image;

    private ImageData? ReadBack() => _pixelsKeptBy?.ReadTexture(_texture);

    private ImageData MakeImage()
    {
        if (_source != null)
            return _derive!(_source.Image);
        if (_paint == null)
            throw new InvalidOperationException($"Sprite '{name}' has no pixels: the renderer that held them has let them go");
        ImageData image = _paint();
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

    /// <summary>
    /// The uploaded texture, created on first use by the renderer given (a renamed sprite draws its source's). A
    /// renderer that can read its textures back keeps the pixels from then on, and the sprite lets its copy go.
    /// </summary>
    public TextureHandle GetTexture(IRenderer renderer) => GetTexture(renderer, 0);

    /// <summary>
    /// The texture for a draw at <paramref name="texelsPerPixel"/> of the picture's pixels to a screen pixel (the
    /// fewer of the two directions; 0 when not known). A picture its painter can paint again, drawn at half its size
    /// or smaller, is made without its full-size level (see <see cref="LevelsLeftOut"/>); drawn larger
    /// later, it is painted again and made whole, once.
    /// </summary>
    public TextureHandle GetTexture(IRenderer renderer, float texelsPerPixel)
    {
        if (IsRenamed)
            return _source!.GetTexture(renderer, texelsPerPixel);
        int leftOut = _paint != null ? LevelsLeftOut(texelsPerPixel) : 0;
        if (_texture.IsValid && leftOut < _leftOutLevels)
        {
            // drawn finer than its texture keeps: the painter gives the full pixels again
            _textureRenderer?.DeleteTexture(_texture);
            _texture = default;
        }
        if (!_texture.IsValid)
        {
            ImageData image = Image;
            _texture = renderer.CreateTexture(image.Width, image.Height, image.Pixels, leftOut);
            _textureRenderer = renderer;
            _leftOutLevels = leftOut;
            if (leftOut > 0)
            {
                // the texture cannot give the full pixels back: the painter can, when they are needed after this frame
                _pixelsKeptBy = null;
                _image = image;
                _pixelsKeptForFrame = true;
                EngineContext.Current.Part<FramePixels>().Kept.Add(this);
            }
            else if (renderer.ReadsTexturesBack)
            {
                _pixelsKeptBy = renderer;
                _image = null;
                _pixelsKeptForFrame = false;
            }
        }
        return _texture;
    }

    /// <summary>
    /// The finest levels a picture's texture may leave out for a draw at <paramref name="texelsPerPixel"/> picture
    /// pixels a screen pixel: one at two or more (a draw samples the level whose pixels are nearest to one a screen
    /// pixel and the next coarser one, never the full size then), else none. At most one: that is most of the
    /// memory (three quarters of the chain), and a picture that grows from nothing (a pop-in) is painted again at
    /// most once.
    /// </summary>
    public static int LevelsLeftOut(float texelsPerPixel) => texelsPerPixel >= 2 ? 1 : 0;

    /// <summary>The texture made so far, invalid before the first draw (for tests and diagnostics).</summary>
    public TextureHandle UploadedTexture => IsRenamed ? _source!.UploadedTexture : _texture;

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
