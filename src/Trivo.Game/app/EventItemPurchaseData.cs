namespace Trivo.Game.App;
/// <summary>A booster bought from its popup: the item and the count the player now holds.</summary>
public sealed class EventItemPurchaseData : EventData
{
    public readonly uint ItemId;
    public readonly uint NewCount;

    public EventItemPurchaseData(uint itemId, uint newCount)
    {
        ItemId = itemId;
        NewCount = newCount;
    }
}
