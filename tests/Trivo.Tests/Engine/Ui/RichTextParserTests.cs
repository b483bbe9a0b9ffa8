/*
 * Feeds strings to the parser and checks three results together: the characters left to show, a
 * style index for each and the table those indexes point into. A helper turns the indexes into a
 * string of digits, so expected styles can be read under the shown text.
 */
namespace Trivo.Tests.Engine.Ui;

using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>The rich-text parser alone: which characters show and which style each has, with no font or canvas.</summary>
public class RichTextParserTests
{
    /// <summary>
    /// The parser fills the lists it is given. The digit string lines up with the shown text only
    /// while indexes stay below 10, which holds for these inputs.
    /// </summary>
    private static (string Shown, string Styles, List<RichTextStyle> Table) Parse(string text, bool rich = true)
    {
        var chars = new List<char>();
        var styleOf = new List<int>();
        var styles = new List<RichTextStyle>();
        RichTextParser.Parse(text, rich, chars, styleOf, styles);
        Assert.Equal(chars.Count, styleOf.Count);
        return (new string(chars.ToArray()), string.Concat(styleOf), styles);
    }

    /// <summary>
    /// Index 0 is the plain style. Returning to an enclosing style reuses its index, hence 121, and
    /// a doubled bold tag adds no new style but still needs two closing tags. Stray closing tags
    /// vanish, while unknown, unfinished or out-of-range tags stay as text, each character counted.
    /// </summary>
    [Theory]
    // Text, what shows, each shown character's style index.
    [InlineData("plain", "plain", "00000")]
    [InlineData("a<b>b</b>c", "abc", "010")]
    [InlineData("<b>x<color=#FF0000>y</color>z</b>", "xyz", "121")]
    [InlineData("<i>x</i>", "<i>x</i>", "00000000")]
    [InlineData("1 < 2", "1 < 2", "00000")]
    [InlineData("a<b", "a<b", "000")]
    [InlineData("</b></color></size>x", "x", "0")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x", "00000000000000")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x", "0000000000000000")]
    [InlineData("<size=0>x<size=1000>y", "<size=0>x<size=1000>y", "000000000000000000000")]
    [InlineData("<b><b>x</b>y</b>z", "xyz", "110")]
    public void Tags_style_what_they_enclose_and_anything_else_shows_as_written(string text, string shown, string styles)
    {
        var (s, st, _) = Parse(text);
        Assert.Equal(shown, s);
        Assert.Equal(styles, st);
    }

    [Fact]
    public void Styles_nest_and_a_closing_tag_returns_to_the_enclosing_one()
    {
        var (shown, styles, table) = Parse("<size=\"18\"><color=#11223344>a<size=24>b</size>c</color>d</size>e");
        Assert.Equal("abcde", shown);
        var red = Color.Hex("#11223344");
        // Styles enter the table in the order they are first used, each holding the full
        // combination: the size 24 entry keeps the colour around it. Closing tags add nothing, so
        // c goes back to 2, d to 1 and e to 0.
        Assert.Equal([
            default,
            new RichTextStyle(false, 18f, null),
            new RichTextStyle(false, 18f, red),
            new RichTextStyle(false, 24f, red),
        ], table);
        Assert.Equal("23210", styles);
    }

    [Fact]
    public void Without_rich_text_tags_show_as_written()
    {
        var (shown, styles, table) = Parse("<b>x</b>", rich: false);
        Assert.Equal("<b>x</b>", shown);
        Assert.Equal(new string('0', 8), styles);
        // The table still holds the default entry, because the zeros above need something to point
        // to.
        Assert.Equal([default(RichTextStyle)], table);
    }
}
