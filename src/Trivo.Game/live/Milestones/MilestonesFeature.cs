namespace Trivo.Game.Live.Milestones;

using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>Every 25th level won is celebrated on the main menu, with the stars collected so far.</summary>
public sealed class MilestonesFeature : GameFeature
{
    public override string Name => "level milestones";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.LevelMilestone, static () => new LevelMilestonePopup());
        features.MainMenu(static () => new MilestonesMenu());
    }
}
