namespace Trivo.Game.Level.Continue;

using Trivo.Game.Ui.Popups;

/// <summary>What leaving a level would lose, for the pause menu and the quit-level popup.</summary>
public sealed class QuitLevelPopupData : PopupData
{
    public int Collectable;
    public int DailyChallengeCollectable;
}
