/*
 * Float payload, built by EventManager.Dispatch for each raise with a float.
 */
namespace Trivo.Game.App;
public sealed class EventDataFloat : EventData
{
    public readonly float value;

    public EventDataFloat(float value) => this.value = value;
}
