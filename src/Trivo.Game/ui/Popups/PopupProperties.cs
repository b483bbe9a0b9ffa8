namespace Trivo.Game.Ui.Popups;
/// <summary>How a popup behaves towards the back key, scene changes and the level timer.</summary>
[Flags]
public enum PopupProperties
{
    None = 0,
    BackButtonClosesPopup = 1,
    DoNotCloseOnSceneChange = 2,
    /// <summary>The level pauses while the popup is open.</summary>
    PauseGame = 4,
}
