namespace Trivo.Game;

public sealed class EventDataFloat : EventData
{
    public readonly float value;

    public EventDataFloat(float value) => this.value = value;
}
