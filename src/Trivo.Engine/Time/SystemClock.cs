/*
 * Reads the machine's clock anew on each access, storing nothing.
 */
namespace Trivo.Engine.Time;
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
}
