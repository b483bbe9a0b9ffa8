namespace Trivo.Game.Ui.Popups;
/// <summary>How a popup's panel enters and leaves.</summary>
public enum AnimationStyle
{
    None = 0,
    Drop = 1,
    ExpandFromCenter = 2,
    SlideFromRight = 3,
    CustomAnimation = 4,
    SlideFromLeft = 5,
}
