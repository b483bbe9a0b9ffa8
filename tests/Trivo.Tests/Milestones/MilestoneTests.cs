/*
 * Opens the menu as after a win and looks for the milestone popup twice: while the entry still
 * runs, when it must be absent, and after it, when it must be there only for levels 25 and 50. For
 * those, popups ahead of it are closed one by one until its text can be read.
 */
namespace Trivo.Tests.Milestones;

using Trivo.Game.Live.Milestones;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;
using Xunit;

/// <summary>The win of every 25th level is celebrated once the menu's entry is done, and only then.</summary>
[Collection("Engine")]
public class MilestoneTests
{
    [Theory]
    [InlineData(25, true)]
    [InlineData(50, true)]
    [InlineData(24, false)]
    [InlineData(26, false)]
    public void A_won_milestone_level_waits_for_the_entry_then_shows_the_stars_so_far(int won, bool celebrated)
    {
        using var f = new MenuFixture();
        f.Profile.CurrentLevel = (ushort)won;
        f.Profile.Stars = 70;
        // Returns without settling, so the next check runs during the entry. The win's 3 stars on
        // top of 70 give the 73 expected in the message.
        var menu = f.OpenAfterWin(3, settle: false);
        Assert.False(Queued(f));
        f.StepUntil(() => !menu.IsEntering, 8f, "the entry");
        Assert.Equal(celebrated, Queued(f));
        if (!celebrated) return;

        // Whatever else the win brought (a special offer) shows first; the celebration follows.
        while (f.Popups.TopPopup is { } other && other.Type != PopupType.LevelMilestone)
        {
            f.StepUntil(() => !other.Animating, 3f, "the popup before");
            f.Popups.Close(other.Type);
            f.StepUntil(() => f.Popups.TopPopup != other, 3f, "the popup before closing");
        }
        var popup = f.Popups.GetOpen<LevelMilestonePopup>(PopupType.LevelMilestone)!;
        Assert.Equal("You have collected 73 stars on the way. Keep going!", popup.MessageContent);
        Assert.Same(popup.PrimaryButton, popup.MoveOnButton);
    }

    /// <summary>
    /// Counts a waiting popup too, since another one may be shown ahead of it.
    /// </summary>
    private static bool Queued(MenuFixture f) =>
        f.Popups.IsOpen(PopupType.LevelMilestone) || f.Popups.Waiting.Any(c => c.Type == PopupType.LevelMilestone);
}
