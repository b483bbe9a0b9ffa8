/*
 * Checks text from the font file up to the drawn result: metrics and advances read through
 * FontData, word wrap, best fit, rich-text runs and the pixel rects of draw commands. Tests that
 * load assets or build canvases call UiHost.Start first, because App.Paths and App.Canvases belong
 * to the engine it installs. Wrapping and best fit are read back from the Text element after a
 * UiHost.Step, while colours, fonts and positions are read from the commands that UiHost.Draw
 * returns. Most expected widths are measured with the same font at run time; only the first two
 * theories pin absolute font units.
 */
namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

public class TextTests
{
    // Advance widths read from the shipped fonts' hmtx tables by an independent script (units per em 1000).
    [Theory]
    [InlineData("Quicksand-Bold", 626 + 434 + 236 + 562 + 614)]
    [InlineData("Quicksand-Medium", 617 + 413 + 227 + 548 + 606)]
    public void Font_metrics_come_from_the_font_tables(string file, int trivoUnits)
    {
        UiHost.Start();
        var font = FontData.Load(App.Paths.Asset($"fonts/{file}.ttf"));
        Assert.Equal(1000, font.UnitsPerEm);
        // The expected width is the plain sum of the five advances, so it holds only while no
        // kerning is added between letters. For the bold file 2472 units at size 36 give 88.992.
        Assert.Equal(trivoUnits * 36f / 1000f, font.MeasureWidth("Trivo", 36f), 3);
        Assert.Equal(1250 * 36f / 1000f, font.LineHeight(36f), 3);
        Assert.Equal(36f, font.Ascent(36f), 3);
        // The width is that of the widest line and the height is one line height per line: 1250
        // units at size 36 is 45, so two lines make 90.
        Assert.Equal(new Vector2(trivoUnits * 0.036f, 2 * 45f), font.MeasureText("Trivo\nTrivo", 36f));
        Assert.Contains((int)'é', font.Codepoints);
        // 0xFFFF0 does not fit in 16 bits, so this also covers a code point that no single char
        // can hold. Both lookups must fall back to one and the same advance.
        Assert.Equal(font.Advance(0xFFFF0, 36f), font.Advance('\u0378', 36f)); // unmapped: the missing glyph
    }

    [Theory]
    [InlineData('A', 639)]
    [InlineData('W', 943)]
    [InlineData('i', 236)]
    [InlineData(' ', 280)]
    [InlineData('é', 580)]
    [InlineData('€', 627)]
    public void Advances_come_through_the_character_map(char c, int units)
    {
        UiHost.Start();
        var font = FontData.Load(App.Paths.Asset("fonts/Quicksand-Bold.ttf"));
        // At 1000 units per em, size 1000 makes one font unit equal to one unit of width, so the
        // advance can be compared with the table value directly.
        Assert.Equal(units, font.Advance(c, 1000f), 3);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        // The two inputs fail in different ways: 64 bytes have room for a header but hold only
        // zeros, while six bytes end before a TrueType header does. Both must surface as
        // InvalidDataException, not as an index error from the parser.
        Assert.Throws<InvalidDataException>(() => FontData.FromBytes(new byte[64], "zeros"));
        Assert.Throws<InvalidDataException>(() => FontData.FromBytes([0, 1, 0, 0, 0, 9], "short"));
    }

    // The width is that of the text given, plus half a unit.
    public static TheoryData<string, string, string[]> Wraps => new()
    {
        { "Collect coins in levels", "Collect coins in levels", ["Collect coins in levels"] },
        { "Collect coins in levels", "Collect coins i", ["Collect coins", "in levels"] },
        { "Collect  coins", "Collect c", ["Collect", "coins"] },
        { "first\nsecond line", "second line", ["first", "second line"] },
        { "Supercalifragilistic", "Supercal", ["Supercal", "ifragilisti", "c"] },
    };

    /// <summary>
    /// In the second case the line has room for "Collect coins i" but not for "in", so the break
    /// goes back to the last space. In the third, both spaces at the break disappear. In the last,
    /// a word with no space is cut by width, so the pieces differ in length: the narrow letters of
    /// "ifragilisti" let eleven fit where "Supercal" has eight.
    /// </summary>
    [Theory, MemberData(nameof(Wraps))]
    public void Word_wrap_breaks_at_spaces_and_splits_words_longer_than_a_line(string content, string widthOf, string[] lines)
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        // The extra half unit keeps float rounding from pushing out text that fits exactly, and is
        // too little to let another letter in.
        float width = App.Canvases.Fonts.Default.MeasureWidth(widthOf, 36) + 0.5f;
        var text = canvas.Add(new Text { Content = content, FontSize = 36, SizeDelta = new Vector2(width, 400) });
        UiHost.Step();

        var font = text.ResolvedFont;
        Assert.Equal(lines, Enumerable.Range(0, text.LineCount).Select(text.GetLine).ToArray());
        foreach (var line in lines) Assert.True(font.MeasureWidth(line, 36) <= width + 0.01f, line);
    }

    [Fact]
    public void Text_commands_are_one_per_line_in_pixels_aligned_in_the_rect()
    {
        UiHost.Start(321, 570); // half the design size: scale 0.5
        var canvas = UiHost.NewCanvas();
        canvas.Add(new Text
        {
            Content = "Trivo\nab", FontSize = 40, Color = Color.White, OutlineWidth = 4, OutlineColor = Color.Black,
            Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, AnchoredPosition = new Vector2(100, 100), SizeDelta = new Vector2(400, 200),
            HorizontalAlign = HorizontalAlign.Right, VerticalAlign = VerticalAlign.Bottom,
        });
        var cmds = UiHost.Draw().Where(c => c.Kind == UiDrawKind.Text).ToArray();

        Assert.Equal(["Trivo", "ab"], cmds.Select(c => c.Text!).ToArray());
        var font = cmds[0].Font!;
        Assert.All(cmds, c => Assert.Equal(20f, c.FontSize, 3));
        Assert.All(cmds, c => Assert.Equal(2f, c.OutlineWidth, 3));
        // Measured in canvas units at the unscaled size 40, so it is multiplied by the scale of
        // 0.5 wherever it is compared with pixels below.
        float lineH = font.LineHeight(40);
        // Right-aligned: each line ends at the rect's right edge (500 units = 250 px).
        Assert.Equal(250f, cmds[0].Rect.XMax, 2);
        Assert.Equal(250f, cmds[1].Rect.XMax, 2);
        // The command's rect is as wide as its own line, not as the element; that is why right
        // alignment shows up in where the rect starts.
        Assert.Equal(font.MeasureWidth("Trivo", 40) * 0.5f, cmds[0].Rect.Width, 2);
        // Bottom-aligned: the last line's box ends at the rect's bottom (300 units = 150 px).
        Assert.Equal((300 - 2 * lineH) * 0.5f, cmds[0].Rect.Y, 2);
        Assert.Equal(150f, cmds[1].Rect.Y + lineH * 0.5f, 2);
    }

    [Fact]
    public void Best_fit_takes_the_largest_whole_size_that_fits()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        var font = App.Canvases.Fonts.Default;
        // The box is cut to the width of the text at size 30 plus half a unit, so 30 fits and 31
        // does not, and the search has to come down from 56 to exactly 30.
        float wide = font.MeasureWidth("Level complete", 30f);
        var text = canvas.Add(new Text { Content = "Level complete", FontSize = 56, BestFit = true, MinFontSize = 12, WordWrap = false, SizeDelta = new Vector2(wide + 0.5f, 200) });
        // Ten units cannot hold the text at any size in the range, so the result stops at
        // MinFontSize and the text is left too wide.
        var tiny = canvas.Add(new Text { Content = "Level complete", FontSize = 56, BestFit = true, MinFontSize = 20, WordWrap = false, SizeDelta = new Vector2(10, 200) });
        UiHost.Step();

        Assert.Equal(30f, text.ResolvedFontSize);
        Assert.Equal(20f, tiny.ResolvedFontSize);
    }

    [Fact]
    public void Rich_text_colours_sizes_and_bolds_runs_and_leaves_unknown_tags_as_written()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        var fonts = App.Canvases.Fonts;
        canvas.Add(new Text
        {
            Content = "Collect <color=#FAD602>5 <b>coins</b></color> <size=18>now</size> <i>x",
            Font = fonts.Medium, FontSize = 36, Color = Color.White, SizeDelta = new Vector2(2000, 200),
        });
        var runs = UiHost.Draw().Where(c => c.Kind == UiDrawKind.Text).ToArray();

        // A new run starts wherever the style changes, so the bold part splits the coloured text
        // in two and the plain space before "now" stands alone. The unknown tag changes no style
        // and stays in the same run as the space before it.
        Assert.Equal(["Collect ", "5 ", "coins", " ", "now", " <i>x"], runs.Select(r => r.Text!).ToArray());
        Assert.Equal(Color.Hex("#FAD602"), runs[1].Color);
        Assert.Equal(Color.Hex("#FAD602"), runs[2].Color);
        // Bold is a change of font, not a flag on the command: the nested run keeps the colour of
        // the outer tag but switches from Medium to Bold.
        Assert.Same(fonts.Bold, runs[2].Font);
        Assert.Same(fonts.Medium, runs[1].Font);
        Assert.Equal(18f, runs[4].FontSize, 3);
        Assert.Equal(Color.White, runs[5].Color);
        // Runs follow one another and share a baseline.
        for (int i = 1; i < runs.Length; i++) Assert.True(runs[i].Rect.X >= runs[i - 1].Rect.XMax - 0.01f);
        // Rect.Y is the top of a run's box, so adding the ascent gives the baseline. The size 18
        // run has a smaller ascent and must therefore start lower than its neighbours.
        float baseline = runs[0].Rect.Y + runs[0].Font!.Ascent(runs[0].FontSize);
        Assert.Equal(baseline, runs[4].Rect.Y + runs[4].Font!.Ascent(runs[4].FontSize), 2);
    }
}
