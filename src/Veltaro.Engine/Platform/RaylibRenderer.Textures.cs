using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Drawing is paid per pixel here (in software under Xvfb): a still layer is shown from one image.</summary>
    public bool CachesLayers => true;

    /// <summary>Blending reads and mixes every pixel in software here: an opaque part is only written.</summary>
    public bool CopiesOpaqueParts => true;

    /// <summary>A picture's one call kept in a target unblended is shown again with the screen's own blending.</summary>
    public bool KeepsCallsStraight => true;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => CreateTexture(width, height, pixels, 0);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels, int leftOutLevels)
    {
        if (pixels.Length < width * height)
            throw new ArgumentException("Too few pixels for the texture size", nameof(pixels));
        int levels = MipChain.LevelCount(width, height);
        int left = Math.Clamp(leftOutLevels, 0, levels - 1);
        // Mipmaps keep a large picture drawn small (a 256 px icon on a 40 px price line) smooth, not grainy. They are
        // made here and sent with the picture in one upload: a software driver asked to make them compiles shaders
        // for it, which took the window's start-up most of a second.
        // every pixel of the chain is written before the driver copies it: the array is not cleared first
        Color[] chain = GC.AllocateUninitializedArray<Color>(MipChain.ChainLength(width, height));
        MipChain.Build(pixels, width, height, chain);
        // a picture always drawn small is sent from its first level that is kept: the levels a draw samples are the
        // same texels, and its coordinates, normalised by the full size, land on them as before
        int from = MipChain.LevelStart(width, height, left);
        (int keptWidth, int keptHeight) = MipChain.LevelSize(width, height, left);
        Texture2D tex;
        fixed (Color* p = chain)
        {
            var image = new Image
            {
                Data = p + from,
                Width = keptWidth,
                Height = keptHeight,
                Mipmaps = levels - left,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        int id = _nextId++;
        if (left > 0)
        {
            // raylib normalises source rectangles by the size it is given: the full one, as the handle's
            tex.Width = width;
            tex.Height = height;
            _withoutFullLevel.Add(id);
        }
        _textures[id] = tex;
        return new TextureHandle(id, width, height);
    }

    // textures made without their full-size level: they cannot be read back
    private readonly HashSet<int> _withoutFullLevel = new();

    public bool ReadsTexturesBack => true;

    public ImageData? ReadTexture(TextureHandle texture)
    {
        if (!_textures.TryGetValue(texture.Id, out Texture2D tex) || _withoutFullLevel.Contains(texture.Id))
            return null;
        // the base level, as it was uploaded: 8 bits a channel, rows top first
        Image read = Raylib.LoadImageFromTexture(tex);
        try
        {
            if (read.Data == null || read.Width != texture.Width || read.Height != texture.Height || read.Format != PixelFormat.UncompressedR8G8B8A8)
                return null;
            var image = new ImageData(texture.Width, texture.Height);
            new ReadOnlySpan<Color>(read.Data, texture.Width * texture.Height).CopyTo(image.Pixels);
            return image;
        }
        finally
        {
            Raylib.UnloadImage(read);
        }
    }

    public void DeleteTexture(TextureHandle texture)
    {
        if (_textures.Remove(texture.Id, out Texture2D tex))
            Raylib.UnloadTexture(tex);
        _withoutFullLevel.Remove(texture.Id);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint)
    {
        Drawn(dest.Width * dest.Height);
        if (_textures.TryGetValue(texture.Id, out Texture2D tex))
        {
            Raylib.DrawTexturePro(tex, R(source), R(dest), origin, rotation, C(tint));
            return;
        }
        if (_targets.TryGetValue(texture.Id, out RenderTexture2D rt))
        {
            // A render target's rows are stored bottom up: read the source mirrored. Its colours are
            // premultiplied (see BeginRenderTarget), so it is drawn with premultiplied blending.
            var src = new Rectangle(source.X, rt.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
            float a = tint.A / 255f;
            var pre = new RColor((byte)(tint.R * a), (byte)(tint.G * a), (byte)(tint.B * a), tint.A);
            if (_straight)
                _premultipliedStraight.Add((_activeTarget, _straightArea)); // its colours are copied in premultiplied, and shown so
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (IsPixelCopy(source, dest, origin, rotation, tint) && CopyShader() is { } copy)
            {
                // Texel for pixel, untinted: the same pixels by the nearest texel through a shader that only reads
                // it, which the software rasteriser fills at a fraction of the cost of a filtered, tinted quad.
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
                Raylib.BeginShaderMode(copy);
                Raylib.DrawTexturePro(rt.Texture, src, R(dest), origin, rotation, pre);
                Raylib.EndShaderMode();
                Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            }
            else
            {
                Raylib.DrawTexturePro(rt.Texture, src, R(dest), origin, rotation, pre);
            }
            Raylib.EndBlendMode();
            if (_activeTarget != 0)
                UseTargetBlending();
            HandOverIfDue();
        }
    }

    public void DrawOpaqueTexture(TextureHandle texture, RectF source, RectF dest)
    {
        if (!_targets.TryGetValue(texture.Id, out RenderTexture2D rt) || !IsPixelCopy(source, dest, Vector2.Zero, 0, Color.White)
            || CopyShader() is not { } copy)
        {
            DrawTexture(texture, source, dest, Vector2.Zero, 0, Color.White);
            return;
        }
        Drawn(dest.Width * dest.Height);
        // every pixel is opaque: copied over what lies under it, unblended (the same pixels, less work a pixel)
        var src = new Rectangle(source.X, rt.Texture.Height - source.Y - source.Height, source.Width, -source.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        Raylib.BeginShaderMode(copy);
        Raylib.DrawTexturePro(rt.Texture, src, R(dest), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Rlgl.EnableColorBlend();
        HandOverIfDue();
    }

    /// <summary>
    /// A draw that puts each texel on one whole pixel, unrotated and untinted: sampling it by the nearest texel gives
    /// exactly what filtering gives, and the tint needs no multiply.
    /// </summary>
    internal static bool IsPixelCopy(RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        rotation == 0 && origin == Vector2.Zero && tint == Color.White
        && source.Width == dest.Width && source.Height == dest.Height && source.Width > 0 && source.Height > 0
        && IsWhole(source.X) && IsWhole(source.Y) && IsWhole(dest.X) && IsWhole(dest.Y) && IsWhole(dest.Width) && IsWhole(dest.Height);

    private static bool IsWhole(float v) => v == MathF.Round(v);

    private const string CopyFragmentShader =
        "#version 330\n" +
        "in vec2 fragTexCoord;\n" +
        "uniform sampler2D texture0;\n" +
        "out vec4 finalColor;\n" +
        "void main() { finalColor = texture(texture0, fragTexCoord); }\n";

    private Shader _copyShader;
    private bool _copyShaderTried;

    /// <summary>The shader that only reads the texel, made with the first copy; null where it cannot be built.</summary>
    private Shader? CopyShader()
    {
        if (!_copyShaderTried)
        {
            _copyShaderTried = true;
            _copyShader = Raylib.LoadShaderFromMemory(null, CopyFragmentShader);
            if (!Raylib.IsShaderValid(_copyShader) || _copyShader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Warning("The copy shader could not be built; layer images are drawn with the default shader");
                _copyShader = default;
            }
        }
        return _copyShader.Id != 0 ? _copyShader : null;
    }
}
