using System.Numerics;

namespace Veltaro.Engine.Tests.Platform;

/// <summary>When the window draws an image texel for pixel, so the cheap copy gives the same pixels as the filtered draw.</summary>
public sealed class LayerImageCopyTests
{
    [Theory]
    // a layer's image over the whole 720 x 1280 window, and a part of it put back where it was taken from
    [InlineData(0, 0, 720, 1280, 0, 0, 720, 1280, 0, 255, true)]
    [InlineData(120, 300, 200, 90, 120, 300, 200, 90, 0, 255, true)]
    // the same size somewhere else is still one texel a pixel
    [InlineData(0, 0, 200, 90, 40, 16, 200, 90, 0, 255, true)]
    // stretched or shrunk: a texel spreads over pixels and filtering mixes them
    [InlineData(0, 0, 720, 1280, 0, 0, 360, 640, 0, 255, false)]
    [InlineData(0, 0, 200, 90, 0, 0, 201, 90, 0, 255, false)]
    // half a pixel off: every pixel falls between four texels
    [InlineData(0, 0, 200, 90, 10.5f, 0, 200, 90, 0, 255, false)]
    [InlineData(0.5f, 0, 200, 90, 10, 0, 200, 90, 0, 255, false)]
    // turned: the texels no longer sit on the pixel grid
    [InlineData(0, 0, 200, 90, 0, 0, 200, 90, 15, 255, false)]
    // faded: the copy would lose the tint
    [InlineData(0, 0, 720, 1280, 0, 0, 720, 1280, 0, 128, false)]
    // nothing to copy
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 255, false)]
    public void An_image_is_copied_only_when_each_texel_lands_on_one_whole_pixel_unturned_and_untinted(
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh, float rotation, byte alpha, bool copy)
    {
        var tint = new Color(255, 255, 255, alpha);
        Assert.Equal(copy, RaylibRenderer.IsPixelCopy(new RectF(sx, sy, sw, sh), new RectF(dx, dy, dw, dh), Vector2.Zero, rotation, tint));
    }

    [Fact]
    public void A_tinted_or_shifted_origin_draw_is_not_a_copy()
    {
        var r = new RectF(0, 0, 100, 100);
        Assert.False(RaylibRenderer.IsPixelCopy(r, r, Vector2.Zero, 0, new Color(255, 200, 255)));
        Assert.False(RaylibRenderer.IsPixelCopy(r, r, new Vector2(50, 50), 0, Color.White));
        Assert.True(RaylibRenderer.IsPixelCopy(r, r, Vector2.Zero, 0, Color.White));
    }
}
