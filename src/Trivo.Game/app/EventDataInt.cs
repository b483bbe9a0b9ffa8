/*
 * Int payload; the argument's static type picks the Dispatch overload, so listeners must cast to
 * match.
 */
namespace Trivo.Game.App;
public sealed class EventDataInt : EventData
{
    public readonly int value;

    public EventDataInt(int value) => this.value = value;
}
