namespace Trivo.Engine.UI;
/// <summary>One laid-out line: its runs, width, top (from the block's top), height and ascent.</summary>
internal struct TextLine
{
    public int FirstRun;
    public int RunCount;
    public float Width;
    public float Top;
    public float Height;
    public float Ascent;
}
