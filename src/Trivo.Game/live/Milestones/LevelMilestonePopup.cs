/*
 * Celebrates the level and star count in LevelMilestonePopupData, which MilestonesMenu fills and
 * queues behind the entry animations. Initialize turns them into texts, and the primary button
 * closes the popup.
 */
namespace Trivo.Game.Live.Milestones;

using System.Globalization;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>"Level 25 done!": the milestone won and the stars collected on the way.</summary>
public sealed class LevelMilestonePopup : MessagePopup
{
    private string _title = "Milestone!";
    private string _text = "";

    public LevelMilestonePopup() => Type = PopupType.LevelMilestone;

    protected override string Title => _title;
    protected override string MessageText => _text;
    protected override TextureData Picture => PopupIcons.Star;
    protected override string PrimaryText => "Great!";
    protected override bool HasCloseButton => false;

    public override void Initialize(PopupData? data)
    {
        // Null or another kind of data leaves the texts as they are; the sound plays either way.
        if (data is LevelMilestonePopupData milestone)
        {
            var c = CultureInfo.InvariantCulture;
            _title = "Level " + milestone.Level.ToString(c) + " done!";
            _text = "You have collected " + milestone.Stars.ToString(c) + " stars on the way. Keep going!";
            // The labels are written along with the fields behind Title and MessageText, so both
            // hold the same text.
            _titleLabel.Content = _title;
            _message.Content = _text;
        }
        SoundManager.i?.PlayOneShot(SoundName.GenericPop);
    }

    public override void OnClickPrimary()
    {
        if (!AcceptClick()) return;
        Close();
    }
}
