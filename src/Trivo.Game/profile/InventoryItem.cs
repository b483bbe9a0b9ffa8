namespace Trivo.Game.Profile;
/// <summary>One counted item of the inventory.</summary>
public sealed class InventoryItem
{
    public uint Count;

    public InventoryItem(uint count) => Count = count;
}
