namespace Trivo.Tests.Backend;

using Trivo.Engine.Raylib;

public class CornerDiscsTests
{
    [Fact]
    public void DiscsGoBelowTheGlyphsAndEachCornerGetsTheLargestNotBiggerThanItself()
    {
        const int width = 2048, height = 1024, used = 500;
        var atlas = new byte[width * height * 2];
        var discs = CornerDiscs.Paint(atlas, width, height, used);
        Assert.NotNull(discs);
        for (int y = 0; y < used; y++)
            Assert.True(atlas.AsSpan(y * width * 2, width * 2).IndexOfAnyExcept((byte)0) < 0, $"row {y} of the glyphs was painted over");

        foreach (float radius in new[] { 1f, 5f, 18f, 41f, 300f })
        {
            var (u0, v0, u1, v1) = discs.For(radius);
            float side = (u1 - u0) * width;
            Assert.Equal(side, (v1 - v0) * height, 3);
            Assert.True(side <= MathF.Max(radius, 2f) && side >= MathF.Min(radius / 1.2f, 256f), $"a {side}-texel disc for a {radius}-pixel corner");
            // The outer corner is clear (but for the smallest discs, whose arc crosses it), the texel by the centre covered.
            int x0 = (int)(u0 * width), y0 = (int)(v0 * height), s = (int)side;
            if (s >= 4) Assert.Equal(0, atlas[(y0 * width + x0) * 2 + 1]);
            Assert.Equal(255, atlas[((y0 + s - 1) * width + x0 + s - 1) * 2 + 1]);
            Assert.Equal(255, atlas[(y0 * width + x0) * 2]);
        }
        // The arc crosses the diagonal about 18.7 texels in from the outer corner.
        Assert.InRange(CornerDiscs.Coverage(18, 18, 64), 30, 225);
    }

    [Fact]
    public void AnAtlasWithoutFreeRowsGetsNoDiscs() =>
        Assert.Null(CornerDiscs.Paint(new byte[512 * 512 * 2], 512, 512, 500));
}
