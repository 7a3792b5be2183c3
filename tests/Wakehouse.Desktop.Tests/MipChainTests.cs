using Wakehouse.Desktop.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(8, 4, 4, (8 * 4 + 4 * 2 + 2 * 1 + 1) * 4)]
    [InlineData(5, 3, 3, (5 * 3 + 2 * 1 + 1) * 4)] // odd sides round down
    [InlineData(7, 1, 3, (7 + 3 + 1) * 4)] // a side at one pixel stays there
    [InlineData(1, 1, 1, 4)]
    public void The_levels_go_down_to_a_single_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    [Fact]
    public void Each_pixel_of_a_smaller_level_blends_the_level_above_at_its_centre()
    {
        // 4x2 red, going 0 40 80 120 along the top row and 200 200 0 0 along the bottom; alpha full
        byte[] reds = [0, 40, 80, 120, 200, 200, 0, 0];
        var chain = new byte[MipChain.Bytes(4, 2)];
        for (int i = 0; i < reds.Length; i++) (chain[i * 4], chain[i * 4 + 3]) = (reds[i], 255);

        MipChain.Build(chain, 4, 2);

        // 2x1: the mean of each 2x2 block, rounded; then 1x1: the mean of those two
        Assert.Equal([110, 0, 0, 255, 50, 0, 0, 255, 80, 0, 0, 255], chain[32..]);
    }

    [Fact]
    public void An_odd_side_is_sampled_between_pixels_as_the_driver_does()
    {
        // 3x1 to 1x1 lands on the middle pixel; 5x1 to 2x1 lands three quarters past the first pixel and a quarter past the fourth
        var three = new byte[MipChain.Bytes(3, 1)];
        three[0] = 90; three[4] = 30; three[8] = 60;
        MipChain.Build(three, 3, 1);
        Assert.Equal(30, three[12]);

        var five = new byte[MipChain.Bytes(5, 1)];
        byte[] reds = [0, 100, 200, 40, 80];
        for (int i = 0; i < 5; i++) five[i * 4] = reds[i];
        MipChain.Build(five, 5, 1);
        Assert.Equal(new byte[] { 75, 50 }, new[] { five[20], five[24] });
    }
}
