namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.UI;

/// <summary>A popup's buttons side by side, 20 units apart, as wide and tall as they are together.</summary>
public sealed class ButtonRow : HorizontalLayoutGroup
{
    public ButtonRow()
    {
        Name = "Buttons";
        Spacing = 20f;
        FitContentWidth = true;
        FitContentHeight = true;
    }
}
