namespace Trivo.Game.Live.StarRally;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// When the rally's four reminders are due, in the device's local time: the results ten minutes
/// after the end, a nudge two days in, the last hour, and the end itself. Each only while still ahead.
/// </summary>
public static class StarRallyReminders
{
    /// <summary>(reminder index, local time) for the rally in the profile; none before the rally opens to the player.</summary>
    public static List<(int Index, DateTime Local)> Due(PlayerProfile p, DateTime utcNow)
    {
        var due = new List<(int, DateTime)>(4);
        if (p.FindRankedEventIndex(RankedEventType.StarRally) < 0 || p.CurrentLevel <= GameRules.StarRallyEnablesAtLevel) return due;
        var start = DateTime.UnixEpoch.AddMilliseconds(p.GetPlayerStatusForRankedEvent(RankedEventType.StarRally).EventStartTime);
        double length = RankedEventsHelper.StarRallyDurationInSeconds;
        if (length <= 0) return due;
        var end = start.AddSeconds(length);
        var elapsed = (utcNow - start).TotalSeconds;
        if (utcNow < end.AddMinutes(10)) due.Add((0, Local(end.AddMinutes(10))));
        if (utcNow < start.AddHours(48)) due.Add((1, Local(start.AddHours(48))));
        if (elapsed < length - 3600) due.Add((2, Local(start.AddSeconds(length - 3600))));
        // A rally already over has no end to announce; only its results remain ahead.
        if (utcNow < end) due.Add((3, Local(end)));
        return due;
    }

    /// <summary>The wall-clock time at that moment, with the offset from UTC that holds then (not now).</summary>
    private static DateTime Local(DateTime utc) =>
        DateTime.SpecifyKind(utc + App.Time.Clock.TimeZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)), DateTimeKind.Unspecified);
}
