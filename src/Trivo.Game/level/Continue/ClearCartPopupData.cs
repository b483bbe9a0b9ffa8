namespace Trivo.Game.Level.Continue;

using Trivo.Game.Ui.Popups;

/// <summary>What the clear-cart offer needs: which continue this is and what the player would lose.</summary>
public sealed class ClearCartPopupData : PopupData
{
    public int LevelResumeCount;
    public int Collectable;
    public int DailyChallengeCollectable;
}
