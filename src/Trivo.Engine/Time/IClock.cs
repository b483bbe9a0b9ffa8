namespace Trivo.Engine.Time;

public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }

    /// <summary>
    /// How far local time was ahead of UTC at <paramref name="utc"/>, so a stored moment reads on the
    /// calendar it had then (across a daylight-saving change). A clock that knows no time zone keeps
    /// its offset of now.
    /// </summary>
    TimeSpan UtcOffsetAt(DateTime utc) => LocalNow - UtcNow;
}
