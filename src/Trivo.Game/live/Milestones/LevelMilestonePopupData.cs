namespace Trivo.Game.Live.Milestones;

using Trivo.Game.Ui.Popups;

/// <summary>The milestone level won and the stars the player holds.</summary>
public sealed class LevelMilestonePopupData : PopupData
{
    public int Level;
    public uint Stars;
}
