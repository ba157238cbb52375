using Veltaro.Engine.UI;

namespace Veltaro.Engine.Tests.Art;

/// <summary>
/// A picture drawn at half its size or smaller never has its full-size level sampled (a draw samples the level with
/// about one of its pixels a screen pixel and the next coarser one), so its texture is made without that level, a
/// quarter of the memory; drawn larger later, it is painted again and made whole.
/// </summary>
public sealed class SmallPictureTextureTests
{
    [Theory]
    // texels of the picture a screen pixel -> finest levels left out: the full size is needed below two
    [InlineData(0f, 0)] // the draw's size is not known
    [InlineData(1f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(3.7f, 1)] // a 256 px picture drawn 69 px wide
    [InlineData(8f, 1)] // never more than one: a picture that grows from nothing is painted again once at most
    public void Only_a_picture_drawn_at_half_its_size_or_smaller_leaves_out_its_full_level(float texelsPerPixel, int leftOut) =>
        Assert.Equal(leftOut, Sprite.LevelsLeftOut(texelsPerPixel));

    /// <summary>An 8x8 picture painted when needed: each call of the painter is counted.</summary>
    private sealed class Painted
    {
        public int Paints;

        public Sprite Sprite => _sprite ??= new Sprite("painted", 8, 8, () =>
        {
            Paints++;
            var image = new ImageData(8, 8);
            for (int i = 0; i < image.Pixels.Length; i++)
                image.Pixels[i] = new Color((byte)(i * 4), 20, 30, 255);
            return image;
        });

        private Sprite? _sprite;
    }

    [Fact]
    public void Drawn_small_a_painted_picture_keeps_its_half_size_level_and_is_painted_again_when_its_pixels_are_read()
    {
        var renderer = new HeadlessRenderer();
        var painted = new Painted();

        TextureHandle texture = painted.Sprite.GetTexture(renderer, 2.5f);

        // handed out at its own size, the texture holds 4x4 texels (the 8x8 level left out)
        Assert.Equal((8, 8), (texture.Width, texture.Height));
        Assert.Equal((4, 4), renderer.FinestLevel(texture));
        Assert.Equal(16, renderer.KeptTexels);
        // the painted pixels are let go once the frame is drawn
        Assert.True(painted.Sprite.HoldsPixels);
        Sprite.LetGoPixelsKeptForTheFrame();
        Assert.False(painted.Sprite.HoldsPixels);
        Assert.Null(renderer.ReadTexture(texture));
        // a hit test needs the full pixels: the painter gives them, and the texture stays as it is
        Assert.Equal(4 * 9, painted.Sprite.Image[1, 1].R);
        Assert.Equal(2, painted.Paints);
        Assert.Equal(texture, painted.Sprite.GetTexture(renderer, 3f));
    }

    [Fact]
    public void Drawn_larger_later_the_picture_is_painted_again_and_made_whole_once()
    {
        var renderer = new HeadlessRenderer();
        var painted = new Painted();
        TextureHandle small = painted.Sprite.GetTexture(renderer, 4f);
        Sprite.LetGoPixelsKeptForTheFrame();

        TextureHandle whole = painted.Sprite.GetTexture(renderer, 1f);

        Assert.NotEqual(small, whole);
        Assert.Equal((8, 8), renderer.FinestLevel(whole));
        Assert.Null(renderer.FinestLevel(small));
        Assert.Equal(1, renderer.LiveTextures);
        Assert.Equal(2, painted.Paints);
        // drawn small again, it keeps the whole texture: what was made finer is not made coarser again
        Assert.Equal(whole, painted.Sprite.GetTexture(renderer, 4f));
        Assert.Equal(2, painted.Paints);
        Assert.Equal(64, renderer.KeptTexels);
    }

    [Fact]
    public void Drawn_small_and_larger_in_the_same_frame_the_picture_is_made_whole_from_the_pixels_painted_once()
    {
        var renderer = new HeadlessRenderer();
        var painted = new Painted();
        painted.Sprite.GetTexture(renderer, 4f);

        TextureHandle whole = painted.Sprite.GetTexture(renderer, 1f);

        Assert.Equal((8, 8), renderer.FinestLevel(whole));
        Assert.Equal(1, painted.Paints);
        Assert.Equal(1, renderer.LiveTextures);
        // the whole texture is read back from now on: the sprite keeps no copy
        Assert.False(painted.Sprite.HoldsPixels);
    }

    [Theory]
    [InlineData("image")] // no painter: the texture is the only copy once uploaded
    [InlineData("not known")] // drawn where the size is not known (a particle, a raw texture)
    public void A_picture_with_no_way_back_to_its_pixels_or_drawn_at_a_size_not_known_keeps_its_full_level(string how)
    {
        var renderer = new HeadlessRenderer();
        var image = new ImageData(8, 8);
        Sprite sprite = how == "image" ? new Sprite("image", image) : new Painted().Sprite;

        TextureHandle texture = how == "image" ? sprite.GetTexture(renderer, 4f) : sprite.GetTexture(renderer);

        Assert.Equal((8, 8), renderer.FinestLevel(texture));
        Assert.NotNull(renderer.ReadTexture(texture));
    }

    [Fact]
    public void An_image_widget_asks_for_its_picture_at_the_size_it_draws_it()
    {
        // a 64x64 picture stretched over a 20x30 rectangle scaled twice: 40x60 screen pixels, 1.6 and about 1.07
        // picture pixels a screen pixel, the fewer counts
        var draw = new UiDrawContext();
        draw.Begin(new HeadlessRenderer(), 100, 100);
        draw.SetNode(System.Numerics.Matrix3x2.CreateScale(2), new RectF(0, 0, 20, 30), 1);

        Assert.Equal(64f / 60f, draw.TexelsPerPixel(new RectF(0, 0, 20, 30), new RectF(0, 0, 64, 64)), 5);
        Assert.Equal(0f, draw.TexelsPerPixel(new RectF(0, 0, 0, 30), new RectF(0, 0, 64, 64)));
    }
}
