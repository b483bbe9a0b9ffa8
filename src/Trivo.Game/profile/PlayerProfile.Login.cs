/*
 * Tracks login days and formats the countdowns of the shop offers. UpdateStreak measures local
 * days since the last login, then moves the login times on and adjusts the daily-reward counters.
 * The timer methods turn an end time in Unix seconds into a span through TimeLeft and format it.
 */
namespace Trivo.Game.Profile;

using System.Globalization;
using Trivo.Game.App;

public sealed partial class PlayerProfile
{
    /// <summary>Login-day bookkeeping against the stored last login, run at every load.</summary>
    public void UpdateStreak()
    {
        int d = UnixTime.LocalDaysSince(LastLoginTime);
        if (d > 0) Min5NotificationsDone = false;
        // Both times move before the level check, so days are tracked below the reward level too.
        PreviousLoginTime = LastLoginTime;
        LastLoginTime = UnixTime.Now();
        if (CurrentLevel < GameRules.DailyRewardStartLevel) return;
        // With a streak of 4, one day gives 5 and three days give 0; the same day changes nothing
        // here.
        if (d == 1)
        {
            IsPendingDailyReward = true;
            DayGames = 0;
            LoginStreak++;
            LoginDayCount++;
        }
        else if (d >= 2)
        {
            IsPendingDailyReward = true;
            DayGames = 0;
            LoginStreak = 0;
            LoginDayCount++;
        }
    }

    /// <summary>Starts the daily rewards afresh (on reaching the daily-reward level); saves locally.</summary>
    public void ResetStreak()
    {
        IsPendingDailyReward = true;
        LoginStreak = 0;
        LoginDayCount = 0;
        // Makes a later UpdateStreak on the same day count zero days.
        LastLoginTime = UnixTime.Now();
        Save(false);
    }

    public int GetDaySinceFirstLogin() => UnixTime.LocalDaysSince(FirstLoginTime);

    /// <summary>"1d 03h" from a day up, "2h 05m" from an hour up, else "59m 07s".</summary>
    public static string GetFormattedTimeLeft(TimeSpan span)
    {
        var inv = CultureInfo.InvariantCulture;
        if (span.Days >= 1) return string.Format(inv, "{0:D1}d {1:D2}h", span.Days, span.Hours);
        if (span.Hours < 1) return string.Format(inv, "{0:D1}m {1:D2}s", span.Minutes, span.Seconds);
        return string.Format(inv, "{0:D1}h {1:D2}m", span.Hours, span.Minutes);
    }

    public string GetUpdatedFreedomPackTimer() => GetFormattedTimeLeft(TimeLeft(CurrentFreedomPackEndDate));
    public string GetUpdatedSpecialOfferCardTimer() => GetFormattedTimeLeft(TimeLeft(SpecialOfferEndTime));

    private static TimeSpan TimeLeft(ulong end)
    {
        ulong now = UnixTime.Now();
        // The comparison prevents unsigned wraparound, and the cap keeps FromSeconds from
        // overflowing on a huge end time.
        return end > now ? TimeSpan.FromSeconds(Math.Min(end - now, (ulong)TimeSpan.MaxValue.TotalSeconds - 1)) : TimeSpan.Zero;
    }
}
