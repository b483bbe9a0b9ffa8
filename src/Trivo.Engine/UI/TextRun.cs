namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>A piece of one laid-out line in one style: its string, where it starts and how wide it is.</summary>
internal struct TextRun
{
    public string Text;
    public FontData Font;
    public float Size;
    /// <summary>Null: the text's own colour.</summary>
    public Color? Color;
    public float X;
    public float Width;
}
