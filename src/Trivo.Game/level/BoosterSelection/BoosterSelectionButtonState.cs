namespace Trivo.Game.Level.BoosterSelection;
/// <summary>What a pre-level booster card shows.</summary>
public enum BoosterSelectionButtonState
{
    NORMAL = 0,
    SELECTED = 1,
    LOCKED = 2,
    INFINITE = 3,
    OUT_OF_STOCK = 4,
}
