namespace Trivo.Engine.Time;
/// <summary>A clock that moves only when told to; local time is UTC plus a fixed offset, or that of a given time zone.</summary>
public sealed class FakeClock : IClock
{
    private readonly TimeZoneInfo? _zone;

    public FakeClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    /// <summary>A clock whose local time follows <paramref name="zone"/>, summer time included.</summary>
    public FakeClock(DateTime utcNow, TimeZoneInfo zone) : this(utcNow) => _zone = zone;

    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime LocalNow => _zone != null
        ? DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _zone), DateTimeKind.Local)
        : DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public TimeZoneInfo TimeZone => _zone ?? TimeZoneInfo.CreateCustomTimeZone("fixed " + LocalOffset, LocalOffset, "fixed offset", "fixed offset");

    public void Advance(TimeSpan by) => UtcNow += by;
}
