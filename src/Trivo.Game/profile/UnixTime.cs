namespace Trivo.Game.Profile;

using Trivo.Engine.Core;

/// <summary>Unix times of the engine clock, and local calendar days for the login bookkeeping.</summary>
public static class UnixTime
{
    public static ulong Now() => ToUnix(App.Time.Clock.UtcNow);

    public static ulong NowMilliseconds() =>
        (ulong)Math.Max(0L, new DateTimeOffset(DateTime.SpecifyKind(App.Time.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeMilliseconds());

    public static ulong ToUnix(DateTime utc) =>
        (ulong)Math.Max(0L, new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds());

    /// <summary>
    /// The local calendar date of a Unix time, read with the offset from UTC that held at that moment:
    /// a login stored in summer time still falls on the evening or night it happened after the clocks
    /// go back.
    /// </summary>
    public static DateTime LocalDate(ulong unixSeconds)
    {
        long clamped = (long)Math.Min(unixSeconds, (ulong)DateTimeOffset.MaxValue.ToUnixTimeSeconds() - 86400);
        var utc = DateTimeOffset.FromUnixTimeSeconds(clamped).UtcDateTime;
        return (utc + OffsetAt(utc)).Date;
    }

    public static DateTime LocalToday() => App.Time.Clock.LocalNow.Date;

    /// <summary>Whole calendar days from the local date of <paramref name="unixSeconds"/> to today (negative when the clock went back).</summary>
    public static int LocalDaysSince(ulong unixSeconds) => (int)(LocalToday() - LocalDate(unixSeconds)).TotalDays;

    private static TimeSpan OffsetAt(DateTime utc) => App.Time.Clock.TimeZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
}
