using Veltaro.Engine.Tests.UI;

namespace Veltaro.Engine.Tests.Art;

/// <summary>
/// A picture uploaded to a renderer that keeps its textures' pixels (as a graphics card does) keeps no copy of its
/// own, and reads the same pixels back when they are asked for.
/// </summary>
public sealed class SpritePixelsTests
{
    /// <summary>A 3x2 picture: each pixel's red is its column times 80, green its row times 100, every third clear.</summary>
    private static ImageData Picture()
    {
        var image = new ImageData(3, 2);
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
                image[x, y] = new Color((byte)(x * 80), (byte)(y * 100), 7, (byte)((x + y) % 3 == 0 ? 0 : 255));
        }
        return image;
    }

    private static Color[] Expected => Picture().Pixels;

    private static Sprite Made(string how) => how switch
    {
        "image" => new Sprite("image", Picture()),
        "painted" => new Sprite("painted", 3, 2, Picture),
        // a copy made from another picture when it is needed
        "derived" => new Sprite("source", 3, 2, Picture).Derived("derived", i =>
        {
            var copy = new ImageData(i.Width, i.Height);
            i.Pixels.CopyTo(copy.Pixels, 0);
            return copy;
        }),
        _ => throw new ArgumentException(how),
    };

    [Theory]
    [InlineData("image")]
    [InlineData("painted")]
    [InlineData("derived")]
    public void An_uploaded_picture_lets_its_copy_go_and_reads_the_same_pixels_back(string how)
    {
        var renderer = new HeadlessRenderer();
        Sprite sprite = Made(how);
        TextureHandle texture = sprite.GetTexture(renderer);

        Assert.False(sprite.HoldsPixels);
        Assert.True(sprite.IsPainted);
        Assert.Equal(Expected, sprite.Image.Pixels);
        // read back once, the pixels are kept for the next hit test; the texture is not made again
        Assert.True(sprite.HoldsPixels);
        Assert.Equal(0f, sprite.AlphaAt(0.1f, 0.9f));
        Assert.Equal(texture, sprite.GetTexture(renderer));
        Assert.Equal(1, renderer.LiveTextures);
    }

    [Fact]
    public void A_renderer_that_cannot_read_its_textures_back_leaves_the_picture_its_copy()
    {
        var renderer = new RecordingRenderer();
        Sprite sprite = Made("image");
        ImageData before = sprite.Image;
        sprite.GetTexture(renderer);
        Assert.True(sprite.HoldsPixels);
        Assert.Same(before, sprite.Image);
    }

    [Fact]
    public void A_renamed_picture_draws_its_sources_texture_and_holds_no_copy_of_its_own()
    {
        var renderer = new HeadlessRenderer();
        Sprite source = Made("painted");
        Sprite renamed = source.Renamed("other name");
        TextureHandle texture = renamed.GetTexture(renderer);

        Assert.Equal(texture, source.GetTexture(renderer));
        Assert.Equal(1, renderer.LiveTextures);
        Assert.False(renamed.HoldsPixels);
        Assert.False(source.HoldsPixels);
        Assert.Equal(Expected, renamed.Image.Pixels);
        Assert.Same(source, renamed.PixelSource);
    }

    [Fact]
    public void A_greyed_look_of_an_uploaded_picture_is_made_from_the_pixels_read_back()
    {
        var renderer = new HeadlessRenderer();
        Sprite sprite = Made("image");
        sprite.GetTexture(renderer);
        var draw = new Veltaro.Engine.UI.UiDrawContext();
        draw.Begin(renderer, 2, 3);

        TextureHandle grey = draw.GetTexture(sprite, Veltaro.Engine.UI.GraphicLook.Grey);

        // each pixel's grey is 0.299 of its red, 0.587 of its green and 0.114 of its blue, rounded; its alpha kept
        Color[] expected = Expected.Select(p =>
        {
            byte l = (byte)Math.Round(0.299 * p.R + 0.587 * p.G + 0.114 * p.B);
            return new Color(l, l, l, p.A);
        }).ToArray();
        Assert.Equal(expected, renderer.ReadTexture(grey)!.Pixels);
        Assert.Equal(grey, draw.GetTexture(sprite, Veltaro.Engine.UI.GraphicLook.Grey));
    }
}
