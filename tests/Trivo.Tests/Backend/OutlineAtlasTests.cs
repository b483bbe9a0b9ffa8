namespace Trivo.Tests.Backend;

using Raylib_cs;
using Trivo.Engine.Raylib;

public class OutlineAtlasTests
{
    private const int Size = 64, Padding = 2;

    // Two solid 8 × 8 glyphs, 4 texels apart: the second lies within the first one's outline reach but past its padding.
    private static GlyphCoverage TwoSquares()
    {
        var alpha = new byte[Size * Size];
        Rectangle[] glyphs = [new(16, 16, 8, 8), new(28, 16, 8, 8)];
        foreach (var g in glyphs)
            for (int y = (int)g.Y; y < g.Y + g.Height; y++)
                for (int x = (int)g.X; x < g.X + g.Width; x++) alpha[y * Size + x] = 255;
        return new GlyphCoverage(alpha, 1, Size, Size, glyphs, Padding);
    }

    private static int Alpha(OutlineAtlas atlas, int level, int x, int y)
    {
        var texels = atlas.Level(level, out int width, out _);
        return texels[(y * width + x) * 2 + 1];
    }

    [Fact]
    public void EachLevelGrowsItsGlyphByTheRadiusAtThatLevelAndKeepsNeighboursOut()
    {
        var coverage = TwoSquares();
        var atlas = OutlineAtlas.Build(coverage, 4f, 16);
        try
        {
            var first = atlas.Cells[0];
            var second = atlas.Cells[1];
            Assert.True(first.X + first.Width <= second.X || first.Y + first.Height <= second.Y, "cells overlap");
            int m = atlas.Margin;
            Assert.Equal(8 + 2 * m, (int)first.Width);
            // Glyph texel (gx, gy) of the first square sits at (m + gx, m + gy) of its cell, at level 0.
            int cx = (int)first.X, cy = (int)first.Y;
            Assert.True(Alpha(atlas, 0, cx + m + 4, cy + m + 4) >= 250, "the glyph itself is covered");
            Assert.True(Alpha(atlas, 0, cx + m - 3, cy + m + 4) >= 250, "3 texels left of the glyph, inside a radius of 4");
            Assert.True(Alpha(atlas, 0, cx + m + 4, cy + m + 8 + 2) >= 250, "2 texels below the glyph");
            Assert.True(Alpha(atlas, 0, cx + m - 7, cy + m + 4) <= 2, "past the radius and the filter's reach");
            // Where the second square would be pulled in if the copies read past the first one's padding.
            Assert.True(Alpha(atlas, 0, cx + m + 8 + 6, cy + m + 4) <= 2, "the neighbouring glyph shows in the outline");
            Assert.Equal(255, atlas.Level(0, out _, out _)[0]);

            // At level 1 the glyph is 4 texels wide from (m / 2) and the radius is 2: 1.5 texels out is covered, 3.5 is not.
            float half = (cx + m) / 2f;
            Assert.True(Alpha(atlas, 1, (int)(half - 1.5f), (cy + m) / 2 + 2) >= 200, "level 1 is grown by half the radius");
            Assert.True(Alpha(atlas, 1, (int)(half - 4f), (cy + m) / 2 + 2) <= 8, "level 1 is grown by more than half the radius");
        }
        finally
        {
            atlas.Free();
            coverage.Free();
        }
    }

    [Fact]
    public void RejectsCoverageOfTheWrongSizeAndOutlinesWithoutWidth()
    {
        Assert.Throws<ArgumentException>(() => new GlyphCoverage(new byte[10], 2, 4, 4, [], Padding));
        var coverage = TwoSquares();
        try { Assert.Throws<ArgumentOutOfRangeException>(() => OutlineAtlas.Build(coverage, 0f, 16)); }
        finally { coverage.Free(); }
    }
}
