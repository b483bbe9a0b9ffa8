namespace Trivo.Game.Profile;
/// <summary>The player's status in one ranked event, as the server last reported it (times in Unix ms).</summary>
public struct RankedEvent
{
    public RankedEventType EventType;
    public ulong PlayerStartTime;
    public ulong EventStartTime;

    public RankedEvent(RankedEventType eventType, ulong playerStartTime, ulong eventStartTime)
    {
        EventType = eventType;
        PlayerStartTime = playerStartTime;
        EventStartTime = eventStartTime;
    }
}
