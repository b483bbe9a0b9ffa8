/*
 * Checks which rally reminders are still due at a given moment and at what local time, with a fake
 * clock in Berlin's zone. The rally starts at 13:00 local time and ends 72 hours later at 14:00,
 * because the clocks change in between.
 */
namespace Trivo.Tests.StarRally;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

public class RallyRemindersTests
{
    private static readonly DateTime Start = new(2027, 3, 26, 12, 0, 0, DateTimeKind.Utc); // Berlin's clocks go forward on the 28th

    /// <summary>
    /// Reminder 1 falls 24 hours before the end, 2 one hour before, 3 at the end and 0 ten minutes
    /// after. At hour 48 the moment of reminder 1 has just come, and it is already left out.
    /// </summary>
    [Theory]
    // hours after the rally's start, the reminders due as "index@local time"
    [InlineData(1, "0@2027-03-29 14:10 1@2027-03-28 14:00 2@2027-03-29 13:00 3@2027-03-29 14:00")]
    [InlineData(48, "0@2027-03-29 14:10 2@2027-03-29 13:00 3@2027-03-29 14:00")]
    [InlineData(71.5, "0@2027-03-29 14:10 3@2027-03-29 14:00")]
    public void A_three_day_rally_reminds_in_the_local_time_of_each_moment_across_the_clock_change(double hoursIn, string expected)
    {
        var clock = new FakeClock(Start.AddHours(hoursIn), TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        using var engine = new TestEngine(1, clock);
        EventManager.Init();
        var p = new PlayerProfile(new ItemsDB());
        // The level is what separates this profile from the early one below, which gets the same
        // rally but no reminders.
        p.InitWithDefaults();
        while (p.CurrentLevel < 36) p.AdvanceLevel(3);
        RankedEventsHelper.StarRallyDurationInSeconds = 3 * 24 * 3600;
        p.SetPlayerStatusInRankedEvents(new[] { new RankedEvent(RankedEventType.StarRally, 0, (ulong)(Start - DateTime.UnixEpoch).TotalMilliseconds) });

        var due = StarRallyReminders.Due(p, App.Time.Clock.UtcNow);
        Assert.Equal(expected, string.Join(" ", due.Select(d => $"{d.Index}@{d.Local:yyyy-MM-dd HH:mm}")));

        // Not before the rally opens to the player.
        var early = new PlayerProfile(new ItemsDB());
        early.InitWithDefaults();
        early.SetPlayerStatusInRankedEvents(p.PlayerStatusInRankedEvents);
        Assert.Empty(StarRallyReminders.Due(early, App.Time.Clock.UtcNow));
    }
}
