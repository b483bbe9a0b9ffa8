namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.UI;

/// <summary>A popup's buttons one above the other, 20 units apart, as wide and tall as they are together.</summary>
public sealed class ButtonStack : VerticalLayoutGroup
{
    public ButtonStack()
    {
        Name = "Buttons";
        Spacing = 20f;
        FitContentWidth = true;
        FitContentHeight = true;
    }
}
