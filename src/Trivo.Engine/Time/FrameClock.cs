namespace Trivo.Engine.Time;
/// <summary>
/// A date and time that move with the frames rather than with the computer's clock: it starts at a
/// given moment and runs on by the unscaled seconds of every frame since. A headless run that plays
/// far faster than real time sees cooldowns, refills and countdowns pass at the pace of its play.
/// Local time is the machine's time zone at that moment.
/// </summary>
public sealed class FrameClock(GameTime time, DateTime startUtc) : IClock
{
    private readonly DateTime _startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    private readonly double _startFrameTime = time.UnscaledTime;

    public DateTime UtcNow => _startUtc.AddSeconds(time.UnscaledTime - _startFrameTime);
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, TimeZoneInfo.Local);
}
