/*
 * String payload; the reference is stored unchecked, so a null stays null.
 */
namespace Trivo.Game.App;
public sealed class EventDataString : EventData
{
    public readonly string value;

    public EventDataString(string value) => this.value = value;
}
