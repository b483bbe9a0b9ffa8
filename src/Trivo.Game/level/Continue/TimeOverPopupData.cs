namespace Trivo.Game.Level.Continue;

using Trivo.Game.Ui.Popups;

/// <summary>What the time-over offer needs: which continue this is and what the player would lose.</summary>
public sealed class TimeOverPopupData : PopupData
{
    public int LevelResumeCount;
    public int Collectable;
    public int DailyChallengeCollectable;
}
