/*
 * Reads glyph advances and vertical metrics from the font in the assets folder and compares them
 * with known values in font units, then feeds the reader damaged data, which must yield null.
 */
using Trivo.Engine.Raylib;

namespace Trivo.Tests.Backend;

public class TrueTypeMetricsTests
{
    private static byte[] ShippedFont()
    {
        // Climbs from the test output folder towards the drive root, so the font is found whatever
        // the build configuration's folder depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "assets", "fonts", "Quicksand-Bold.ttf");
            if (File.Exists(p)) return File.ReadAllBytes(p);
        }
        throw new FileNotFoundException("assets/fonts/Quicksand-Bold.ttf not found above the test folder");
    }

    [Theory]
    [InlineData('A', 639)]
    [InlineData('W', 943)]
    [InlineData('i', 236)]
    [InlineData(' ', 280)]
    [InlineData('é', 580)]
    [InlineData('€', 627)]
    public void ReadsAdvancesThroughTheCharacterMap(char c, int advance)
    {
        var m = TrueTypeMetrics.TryRead(ShippedFont());
        Assert.NotNull(m);
        Assert.Equal(advance, m.Advance(c));
    }

    [Fact]
    public void ReadsVerticalMetricsAndFallsBackForMissingCharacters()
    {
        var m = TrueTypeMetrics.TryRead(ShippedFont())!;
        Assert.Equal(1000, m.UnitsPerEm);
        Assert.Equal(1000, m.Ascent);
        Assert.Equal(-250, m.Descent);
        Assert.False(m.HasGlyph(0x4E00));
        // Two characters without a glyph share one fallback advance, so text width stays defined
        // for them.
        Assert.Equal(m.Advance(0xE000), m.Advance(0x4E00));
    }

    [Fact]
    public void BrokenFilesGiveNullInsteadOfThrowing()
    {
        var font = ShippedFont();
        Assert.Null(TrueTypeMetrics.TryRead([]));
        Assert.Null(TrueTypeMetrics.TryRead(new byte[64]));
        Assert.Null(TrueTypeMetrics.TryRead(font.AsSpan(0, 300)));
        var corrupt = (byte[])font.Clone();
        // Point every table far past the end of the file.
        int tables = (corrupt[4] << 8) | corrupt[5];
        // Table records are 16 bytes each after a 12-byte header, with a big-endian offset at byte
        // 8. Setting its top byte to 0x7F makes every offset exceed two billion.
        for (int i = 0; i < tables; i++) corrupt[12 + 16 * i + 8] = 0x7F;
        Assert.Null(TrueTypeMetrics.TryRead(corrupt));
    }
}
