namespace Trivo.Engine.Time;

/// <summary>A clock set by hand: a fixed offset from UTC, or a time zone with its daylight-saving changes.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public FakeClock(DateTime utcNow, TimeZoneInfo zone) : this(utcNow) => Zone = zone;

    public DateTime UtcNow { get; set; }
    /// <summary>Local time's lead over UTC when no <see cref="Zone"/> is set.</summary>
    public TimeSpan LocalOffset { get; set; }
    /// <summary>A time zone whose offset of each moment local time follows; null for the fixed offset.</summary>
    public TimeZoneInfo? Zone { get; set; }
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + UtcOffsetAt(UtcNow), DateTimeKind.Local);

    public TimeSpan UtcOffsetAt(DateTime utc) => Zone?.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)) ?? LocalOffset;

    public void Advance(TimeSpan by) => UtcNow += by;
}
