namespace Trivo.Tests.Engine.Rendering;

using Trivo.Engine.Raylib;

public class MipChainTests
{
    // Top-left, top-right, bottom-left, bottom-right and the texel Mesa's glGenerateMipmap made of them:
    // the chain must match it exactly, or text and icons would look different from before.
    [Theory]
    [InlineData(30, 209, 5, 253, 125)]
    [InlineData(49, 101, 23, 68, 61)]
    [InlineData(16, 26, 175, 96, 79)]
    [InlineData(132, 110, 213, 102, 140)]
    [InlineData(228, 48, 126, 211, 154)]
    [InlineData(255, 255, 255, 254, 255)]
    [InlineData(0, 1, 0, 0, 1)]
    public void A_level_averages_each_two_by_two_block_as_the_gl_does(int topLeft, int topRight, int bottomLeft, int bottomRight, int expected)
    {
        byte[] pixels = [(byte)topLeft, (byte)topRight, (byte)bottomLeft, (byte)bottomRight];
        var chain = new byte[MipChain.ChainBytes(2, 2, 1)];

        MipChain.Build(pixels, 2, 2, 1, chain);

        Assert.Equal(pixels, chain[..4]);
        Assert.Equal(expected, chain[4]);
    }

    [Fact]
    public void The_chain_holds_every_level_down_to_one_texel_per_channel()
    {
        // 4 × 2, two channels: the first channel rises along the row, the second is constant.
        byte[] pixels = [0, 9, 10, 9, 20, 9, 30, 9, 40, 9, 50, 9, 60, 9, 70, 9];
        Assert.Equal(16 + 4 + 2, MipChain.ChainBytes(4, 2, 2));
        Assert.Equal(3, MipChain.LevelCount(4, 2));
        var chain = new byte[MipChain.ChainBytes(4, 2, 2)];

        MipChain.Build(pixels, 4, 2, 2, chain);

        // 2 × 1: (0,10 | 40,50) and (20,30 | 60,70); then 1 × 1, its lone row paired with itself.
        Assert.Equal(new byte[] { 25, 9, 45, 9, 35, 9 }, chain[16..]);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 6)]
    [InlineData(0, 4)]
    public void Sizes_that_do_not_halve_exactly_are_left_to_the_gl(int width, int height)
    {
        Assert.False(MipChain.Fits(width, height));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[Math.Max(0, width * height)], width, height, 1, new byte[64]));
    }
}
