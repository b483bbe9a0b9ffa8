/*
 * Drives the star rally's popups from opening to closing, once with the autoplay bot and once by
 * clicking buttons directly. BotUntilClosed runs the bot frame by frame while checking the answer
 * that the registry in _rally gives for each rally popup. The bot test walks one profile through
 * onboarding, the live board, the final board and the results, so each stage resets the flags the
 * previous one left behind. The second test checks the introduction's countdown and what Join and
 * Later do with and without a connection.
 */
namespace Trivo.Tests.StarRally;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.App.Features;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Live.StarRally.Popups;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Popups;

/// <summary>
/// These tests write process-wide state such as NoInternetPopup.IsConnected and
/// RankedEventsHelper.CachedLeaderboard; xUnit does not run tests of one collection in parallel
/// with each other, so classes that share this state belong in it.
/// </summary>
[Collection("Engine")]
public sealed class RallyPopupBotTests
{
    private readonly FeatureRegistry _rally = RallyPopupFixture.Register();

    /// <summary>The bot presses through the pointer until no popup is left; the rally's own popups on the way are answered by its registration.</summary>
    private void BotUntilClosed(PopupFlowFixture f, string what)
    {
        var bot = new BotPopups();
        f.StepUntil(() =>
        {
            // A popup is checked only once its animation has ended, and only if it lives in the
            // rally popups' namespace. Others on the way, such as the name editor, are left to the
            // bot without this check.
            if (f.Popups.TopPopup is { Animating: false } top && top.GetType().Namespace == typeof(RankedEventLeaderboardPopup).Namespace)
            {
                Assert.True(_rally.TryAnswerBot(top, out var press), top.GetType().Name + " has no answer");
                Assert.Same(top.MoveOnButton, press);
            }
            bot.Step();
            return !f.Popups.IsAnyPopupOpen();
        }, 20f, what);
    }

    [Fact]
    public void The_bot_joins_closes_the_live_board_past_the_name_editor_and_collects_rewards_from_the_final_board_and_the_results()
    {
        using var f = new PopupFlowFixture();
        NoInternetPopup.IsConnected = static () => true;
        _ = new Node("Rewards").AddBehaviour<RewardCollection>();
        int levelsStarted = 0;
        EventManager.Instance.Listen(Events.UIEvents.StartGameFromNonMenu, _ => levelsStarted++);

        RallyPopupFixture.RunningRally(f.Profile, onboarded: false);
        f.Popups.Open(PopupType.RankedEventOnboarding, new RankedEventOnboardingPopupData(), PopupPriority.RankedEvents);
        BotUntilClosed(f, "onboarding");
        Assert.Equal(1, levelsStarted);

        // Building the rally again as onboarded also clears StarRallyRewardsClaimed, so the later
        // claim has a flag to flip.
        RallyPopupFixture.RunningRally(f.Profile, onboarded: true);
        f.Profile.NameEdited = false;
        RankedEventsHelper.CachedLeaderboard = RallyPopupFixture.Board(50, 12);
        f.Popups.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData { LastStatusRefreshTime = App.Time.Clock.LocalNow });
        BotUntilClosed(f, "live board and name editor");
        Assert.True(f.Profile.NameEdited);

        RankedEventsHelper.CachedLeaderboard = RallyPopupFixture.Board(50, 4);
        f.Profile.StarRallyRewardsClaimed = false;
        f.Popups.Open(PopupType.RankedEventLeaderboard, new RankedEventLeaderboardPopupData { FinalState = true, FinalRank = 4 });
        BotUntilClosed(f, "final board and its claim");
        Assert.True(f.Profile.StarRallyRewardsClaimed);

        // The next rally's reward, from the results popup this time.
        f.Profile.StarRallyRewardsClaimed = false;
        // Taken before the popup opens because rank 14 lies below the top ten, whose lower ranks
        // earn ten coins and a booster; the balance must grow by exactly those ten.
        ulong coins = f.Profile.Coins;
        f.Popups.Open(PopupType.RankedEventResults, new RankedEventResultsPopupData { Rank = 14 });
        BotUntilClosed(f, "results and its claim");
        Assert.Equal((true, coins + 10), (f.Profile.StarRallyRewardsClaimed, f.Profile.Coins));
        // Still one: only joining from the introduction started a level, not the boards, the name
        // editor or the claims.
        Assert.Equal(1, levelsStarted);
    }

    [Fact]
    public void The_introduction_counts_down_the_rally_and_join_offline_asks_for_a_connection_instead_of_a_level()
    {
        using var f = new PopupFlowFixture();
        bool connected = false;
        // The lambda captures the variable, so setting connected later changes the answer without
        // wiring it again.
        NoInternetPopup.IsConnected = () => connected;
        int levelsStarted = 0;
        EventManager.Instance.Listen(Events.UIEvents.StartGameFromNonMenu, _ => levelsStarted++);
        // 71.5 of the rally's 72 hours have passed, which leaves 30 minutes; the first frames
        // bring the text to 29m 59s.
        RallyPopupFixture.RunningRally(f.Profile, onboarded: false, hoursIn: 71.5);
        var popup = (RankedEventOnboardingPopup)f.Popups.Open(PopupType.RankedEventOnboarding, new RankedEventOnboardingPopupData())!;
        Assert.Equal(CountdownTimer.InitialText, popup.TimeText);
        Assert.False(f.Profile.CanShowOnboardingInSession);
        f.StepUntil(() => !popup.Animating, 2f, "shown");
        f.Step(2);
        Assert.Equal("Ends in 29m 59s", popup.TimeText);

        popup.JoinButton.Click();
        f.StepSeconds(1f);
        Assert.Equal((false, true, 0), (f.Popups.IsOpen(PopupType.RankedEventOnboarding), f.Popups.IsOpen(PopupType.NoInternet), levelsStarted));
        // Clears the connection popup, so that the closing check on open popups speaks only for
        // the Later button.
        f.Popups.ForceCloseAll();

        connected = true;
        popup = f.Open<RankedEventOnboardingPopup>(PopupType.RankedEventOnboarding, new RankedEventOnboardingPopupData());
        popup.LaterButton.Click();
        f.StepSeconds(1f);
        Assert.Equal((false, 0), (f.Popups.IsAnyPopupOpen(), levelsStarted));
    }
}
