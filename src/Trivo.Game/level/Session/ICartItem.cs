namespace Trivo.Game.Level.Session;

/// <summary>What the cart rules read and write of an item: its kind, its number and its state.</summary>
public interface ICartItem
{
    /// <summary>Three items merge when these are equal.</summary>
    int MeshId { get; }
    /// <summary>Unique in the level; lists find their items by it.</summary>
    ushort InstanceID { get; }
    FruitState State { get; set; }
    CartItemKind Kind { get; }
    /// <summary>Destroyed with its picture: nothing may take it back any more.</summary>
    bool IsGone { get; }
}
