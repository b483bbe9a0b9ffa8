namespace Trivo.Game.Level.Session;
/// <summary>Where an item is on its way from the pile through the cart.</summary>
public enum FruitState
{
    /// <summary>Lying in the pile, tappable.</summary>
    IDLE = 0,
    /// <summary>Arrived in its cart slot.</summary>
    IN_CART = 1,
    /// <summary>Flying to its slot.</summary>
    MOVING_TO_CART = 2,
    /// <summary>Being merged, consumed or destroyed; no count sees it.</summary>
    DELETED = 3,
    /// <summary>Picked by the magic wand.</summary>
    BOOSTERED = 4,
    /// <summary>Tapped, physics off, waiting for room in the cart.</summary>
    WAITING = 5,
}
