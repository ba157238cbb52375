/*
 * Checks how MipChain shrinks a picture: how many levels there are, how large each is, and which
 * colour every smaller pixel gets. Build returns one flat array that starts with the picture
 * itself, row by row, with each coarser level following directly, so the tests find a level by
 * adding up the pixels before it. Expected colours are worked by hand or recomputed from the
 * source pixels, and they are compared exactly.
 */
using Veltaro.Engine;

namespace Veltaro.Engine.Tests.Art;

public sealed class MipChainTests
{
    // each level halves the one above, rounding down and keeping at least one pixel, down to 1x1
    [Theory]
    [InlineData(1, 1, "1x1")]
    [InlineData(256, 256, "256x256 128x128 64x64 32x32 16x16 8x8 4x4 2x2 1x1")]
    [InlineData(64, 42, "64x42 32x21 16x10 8x5 4x2 2x1 1x1")]
    [InlineData(192, 3, "192x3 96x1 48x1 24x1 12x1 6x1 3x1 1x1")]
    public void The_levels_halve_down_to_one_pixel_and_follow_each_other_in_the_chain(int width, int height, string sizes)
    {
        string[] expected = sizes.Split(' ');
        Assert.Equal(expected.Length, MipChain.LevelCount(width, height));
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(i =>
        {
            (int w, int h) = MipChain.LevelSize(width, height, i);
            return w + "x" + h;
        }));
        // The chain has no gaps or padding, so its length is the plain sum of the level areas:
        // 64x42 gives 2688 + 672 + 160 + 40 + 8 + 2 + 1 = 3571.
        int total = expected.Sum(s => int.Parse(s.Split('x')[0]) * int.Parse(s.Split('x')[1]));
        Assert.Equal(total, MipChain.Build(new Color[width * height], width, height).Length);
    }

    [Fact]
    public void An_even_level_is_the_rounded_average_of_each_2x2_block_and_a_one_pixel_side_is_averaged_along_the_other()
    {
        // The odd pixels differ from their neighbours in red only, so a mix-up of channels shows:
        // dot lifts the red sum from 255 to 256, and tanRed adds 4 to it, which moves the mean by
        // exactly one.
        Color none = new(0, 0, 0, 0), white = new(255, 255, 255, 255), dot = new(1, 0, 0, 0);
        Color tan = new(10, 20, 30, 40), tanRed = new(14, 20, 30, 40);
        Color[] picture =
        [
            none, white, tan, tan,
            none, dot, tan, tanRed,
        ];
        Color[] chain = MipChain.Build(picture, 4, 2);

        // The picture fills indexes 0 to 7, so the 2x1 level sits at 8 and 9 and the 1x1 level at
        // 10.
        Assert.Equal(picture, chain[..8]);
        // (0 + 255 + 0 + 1) / 4 = 64; (0 + 255 + 0 + 0) / 4 = 63.75, rounded 64; (10 + 10 + 10 + 14) / 4 = 11
        Assert.Equal(new Color(64, 64, 64, 64), chain[8]);
        Assert.Equal(new Color(11, 20, 30, 40), chain[9]);
        // 2x1 to 1x1: the two pixels' mean, (64 + 11) / 2 = 37.5 rounded 38, (64 + 20) / 2 = 42, 47, 52
        Assert.Equal(new Color(38, 42, 47, 52), chain[10]);
        Assert.Equal(11, chain.Length);
    }

    // every channel of a 2x2 block on its own: (a + b + c + d + 2) / 4 rounded down, up to four full bytes
    [Theory]
    [InlineData(255, 255, 255, 255, 255)] // 1022 / 4
    [InlineData(255, 255, 255, 254, 255)] // 1021 / 4
    [InlineData(255, 254, 254, 254, 254)] // 1019 / 4
    [InlineData(0, 0, 0, 1, 0)] // 3 / 4
    [InlineData(0, 0, 1, 1, 1)] // 4 / 4
    [InlineData(3, 0, 0, 0, 1)] // 5 / 4
    [InlineData(128, 0, 255, 1, 96)] // 386 / 4
    public void Each_channel_of_a_block_is_averaged_apart_from_the_others(int a, int b, int c, int d, int mean)
    {
        // the same four values in each channel in another order, beside a channel that stays 0 and one at 255
        static Color Pixel(int v, int w) => new((byte)v, (byte)w, 0, 255);
        // The 4x2 picture holds two blocks side by side, columns 0-1 and 2-3. In both, red and
        // green each take a, b, c and d exactly once, so one mean fits both channels of both
        // blocks whatever the order.
        Color[] picture =
        [
            Pixel(a, d), Pixel(b, c), Pixel(c, b), Pixel(d, a),
            Pixel(c, a), Pixel(d, b), Pixel(a, c), Pixel(b, d),
        ];
        Color[] chain = MipChain.Build(picture, 4, 2);

        Assert.Equal(new Color((byte)mean, (byte)mean, 0, 255), chain[8]);
        Assert.Equal(new Color((byte)mean, (byte)mean, 0, 255), chain[9]);
    }

    [Fact]
    public void A_level_of_random_pixels_is_each_blocks_rounded_average_channel_by_channel()
    {
        var random = new Random(7);
        Color[] picture = new Color[16 * 8];
        for (int i = 0; i < picture.Length; i++)
            picture[i] = new Color((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        Color[] chain = MipChain.Build(picture, 16, 8);

        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Source pixel (2x, 2y) is the top left of the block: for x = 3, y = 1 the four
                // indexes are 38, 39, 54 and 55.
                Color a = picture[2 * y * 16 + 2 * x], b = picture[2 * y * 16 + 2 * x + 1];
                Color c = picture[(2 * y + 1) * 16 + 2 * x], d = picture[(2 * y + 1) * 16 + 2 * x + 1];
                // The sum is made in int, so four full bytes do not wrap, and adding 2 before the
                // division rounds halves up.
                static byte Mean(int p, int q, int r, int s) => (byte)((p + q + r + s + 2) / 4);
                // Level 1 starts right after the 128 source pixels and is 8 wide: x = 3, y = 1 is
                // read at 128 + 8 + 3 = 139.
                Assert.Equal(new Color(Mean(a.R, b.R, c.R, d.R), Mean(a.G, b.G, c.G, d.G), Mean(a.B, b.B, c.B, d.B), Mean(a.A, b.A, c.A, d.A)),
                    chain[16 * 8 + y * 8 + x]);
            }
        }
    }

    [Fact]
    public void An_odd_side_is_read_at_the_centre_of_the_pixel_it_halves_to()
    {
        // The neighbours differ strongly from the middle, so any share of them would show:
        // averaging left and middle would give a red near 104 in place of 200.
        Color left = new(9, 9, 9, 9), middle = new(200, 100, 50, 255), right = new(7, 7, 7, 7);
        // three pixels to one: its centre falls on the middle pixel's centre
        Assert.Equal([left, middle, right, middle], MipChain.Build([left, middle, right], 3, 1));
    }
}
