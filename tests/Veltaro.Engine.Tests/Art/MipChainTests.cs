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
        int total = expected.Sum(s => int.Parse(s.Split('x')[0]) * int.Parse(s.Split('x')[1]));
        Assert.Equal(total, MipChain.Build(new Color[width * height], width, height).Length);
    }

    [Fact]
    public void An_even_level_is_the_rounded_average_of_each_2x2_block_and_a_one_pixel_side_is_averaged_along_the_other()
    {
        Color none = new(0, 0, 0, 0), white = new(255, 255, 255, 255), dot = new(1, 0, 0, 0);
        Color tan = new(10, 20, 30, 40), tanRed = new(14, 20, 30, 40);
        Color[] picture =
        [
            none, white, tan, tan,
            none, dot, tan, tanRed,
        ];
        Color[] chain = MipChain.Build(picture, 4, 2);

        Assert.Equal(picture, chain[..8]);
        // (0 + 255 + 0 + 1) / 4 = 64; (0 + 255 + 0 + 0) / 4 = 63.75, rounded 64; (10 + 10 + 10 + 14) / 4 = 11
        Assert.Equal(new Color(64, 64, 64, 64), chain[8]);
        Assert.Equal(new Color(11, 20, 30, 40), chain[9]);
        // 2x1 to 1x1: the two pixels' mean, (64 + 11) / 2 = 37.5 rounded 38, (64 + 20) / 2 = 42, 47, 52
        Assert.Equal(new Color(38, 42, 47, 52), chain[10]);
        Assert.Equal(11, chain.Length);
    }

    [Fact]
    public void An_odd_side_is_read_at_the_centre_of_the_pixel_it_halves_to()
    {
        Color left = new(9, 9, 9, 9), middle = new(200, 100, 50, 255), right = new(7, 7, 7, 7);
        // three pixels to one: its centre falls on the middle pixel's centre
        Assert.Equal([left, middle, right, middle], MipChain.Build([left, middle, right], 3, 1));
    }
}
