/*
 * Carries a win's figures from LevelResult through the win animation to the popup that shows them.
 */
namespace Trivo.Game.Level.Result;

using Trivo.Game.Ui.Popups;

/// <summary>What the level-complete popup shows.</summary>
public sealed class LevelCompletePopupData : PopupData
{
    public int Star;
    public int TimeLeft;
    public int Level;
    public int Collectables;
    public int DailyChallengeCollectable;
}
