namespace Trivo.Engine.Time;
/// <summary>Wall-clock time, injectable so tests can move across days.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }

    /// <summary>The time zone local time is in, for moments other than now (a summer-time change may lie between).</summary>
    TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}
