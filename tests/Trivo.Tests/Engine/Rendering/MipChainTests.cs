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

    [Fact]
    public void An_odd_side_samples_between_texels_as_the_gl_does()
    {
        // 3 × 2 RGBA to 1 × 1, as Mesa made it: the centre column, its two rows averaged. A plain 2 × 2
        // box would mix in the left column instead.
        byte[] pixels = [244, 221, 133, 207, 206, 30, 226, 209, 49, 113, 101, 9, 56, 171, 210, 183, 118, 16, 128, 26, 132, 228, 110, 48];
        Assert.Equal(2, MipChain.LevelCount(3, 2));
        var chain = new byte[MipChain.ChainBytes(3, 2, 4)];

        MipChain.Build(pixels, 3, 2, 4, chain);

        Assert.Equal(new byte[] { 162, 23, 177, 118 }, chain[24..]);
    }

    [Fact]
    public void Buffers_of_the_wrong_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[5], 2, 2, 1, new byte[5]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[4], 2, 2, 1, new byte[4]));
        Assert.Throws<ArgumentException>(() => MipChain.Build([], 0, 4, 1, new byte[4]));
    }
}
