/*
 * Position-like payload: Dispatch packs its x, y and z arguments into one Vector3.
 */
namespace Trivo.Game.App;

using System.Numerics;

public sealed class EventDataVector3 : EventData
{
    public readonly Vector3 value;

    public EventDataVector3(Vector3 value) => this.value = value;
}
