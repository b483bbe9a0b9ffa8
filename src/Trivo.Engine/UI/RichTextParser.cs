namespace Trivo.Engine.UI;

using System.Globalization;
using Trivo.Engine.Core;

/// <summary>
/// Reads a label's rich text: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;size=N&gt; (0 &lt; N &lt; 1000, quotes
/// allowed) with their closing tags, which nest. Anything else in angle brackets, and a tag left
/// unclosed by '&gt;', stays as written. A closing tag with nothing open is dropped.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Fills <paramref name="chars"/> with the characters to show and <paramref name="styleOf"/> with each
    /// one's index into <paramref name="styles"/>, which lists every distinct style once, plain first.
    /// Without <paramref name="richText"/> the whole text shows as written.
    /// </summary>
    public static void Parse(string text, bool richText, List<char> chars, List<int> styleOf, List<RichTextStyle> styles)
    {
        chars.Clear();
        styleOf.Clear();
        styles.Clear();
        styles.Add(default);

        if (!richText || !text.Contains('<'))
        {
            foreach (var c in text)
            {
                chars.Add(c);
                styleOf.Add(0);
            }
            return;
        }

        int bold = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        int style = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1), ref bold, colors, sizes))
                {
                    var st = new RichTextStyle(bold > 0, sizes.Count > 0 ? sizes[^1] : null, colors.Count > 0 ? colors[^1] : null);
                    style = styles.IndexOf(st);
                    if (style < 0)
                    {
                        style = styles.Count;
                        styles.Add(st);
                    }
                    i = close;
                    continue;
                }
            }
            chars.Add(c);
            styleOf.Add(style);
        }
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, List<Color> colors, List<float> sizes)
    {
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"');
            if (v.Length is 7 or 9 && v[0] == '#' && IsHex(v[1..]))
            {
                colors.Add(Color.Hex(v.ToString()));
                return true;
            }
            return false;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s < 1000f)
            {
                sizes.Add(s);
                return true;
            }
        }
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
