namespace Trivo.Engine.Time;
/// <summary>Wall-clock time, injectable so tests can move across days.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}
