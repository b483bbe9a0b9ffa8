/*
 * Carries one bool over the bus; a listener casts its EventData to read it.
 */
namespace Trivo.Game.App;
public sealed class EventDataBool : EventData
{
    public readonly bool value;

    public EventDataBool(bool value) => this.value = value;
}
