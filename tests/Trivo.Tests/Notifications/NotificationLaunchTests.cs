/*
 * Opens the main menu with a simulated notification launch and checks whether the pending daily
 * reward pops up. The reward waits in both cases, so only the launch channel decides the outcome.
 */
namespace Trivo.Tests.Notifications;

using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Notifications;
using Trivo.Tests.MainMenu;

/// <summary>Starting the game from a notification: the main menu opens what waits and forgets the notification.</summary>
public class NotificationLaunchTests
{
    [Theory]
    [InlineData(NotificationsHelper.CHANNEL_REWARDS, true)]
    [InlineData(NotificationsHelper.CHANNEL_LIVES, false)]
    public void A_rewards_notification_opens_the_waiting_daily_reward(string channel, bool opens)
    {
        using var f = new MenuFixture();
        var platform = new RecordingNotifications { Launch = new NotificationLaunch(channel, "dailyReward", 7) };
        LocalNotifications.Use(platform);
        try
        {
            // The recording platform is installed before the manager is made, so the manager finds
            // its launch data there.
            var manager = NotificationsManager.Make();
            NotificationsHelper.Make();
            f.Profile.CurrentLevel = 9;
            f.Profile.IsPendingDailyReward = true;
            f.Open(settle: false);
            f.Step(2);
            Assert.Equal(opens, f.Popups.TopPopup is DailyRewardScreenPopup);
            // Holds for both channels: the launch data is used up even when no popup opens.
            Assert.Null(manager.LastIntentData);
            // The visit rebuilt the schedule.
            Assert.True(platform.CancelAllCount >= 2);
        }
        finally
        {
            // These are static, so they are taken down even after a failed assertion, in reverse
            // order of their creation.
            NotificationsHelper.Destroy();
            NotificationsManager.Destroy();
            LocalNotifications.Reset();
        }
    }
}
