namespace Trivo.Engine.UI;
/// <summary>Stacks children top to bottom.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}
