namespace Trivo.Game;

public sealed class EventDataBool : EventData
{
    public readonly bool value;

    public EventDataBool(bool value) => this.value = value;
}
