namespace Trivo.Game.Profile;

using System.Text;

/// <summary>The profile's inline texts hold at most 29 UTF-8 bytes; longer texts are cut at a character boundary.</summary>
public static class ShortText
{
    public const int Capacity = 29;

    public static string Clip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (Encoding.UTF8.GetByteCount(text) <= Capacity) return text;
        var sb = new StringBuilder(Capacity);
        int bytes = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > Capacity) break;
            bytes += rune.Utf8SequenceLength;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
