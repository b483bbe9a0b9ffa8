namespace Trivo.Game.App;
/// <summary>Payload of a bus event. The base carries nothing; raises without a payload pass <see cref="Empty"/>.</summary>
public class EventData
{
    /// <summary>Shared empty payload, so raising without data allocates nothing.</summary>
    public static readonly EventData Empty = new();
}
