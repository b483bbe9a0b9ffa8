namespace Trivo.Engine.UI;
/// <summary>Lines children up left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
