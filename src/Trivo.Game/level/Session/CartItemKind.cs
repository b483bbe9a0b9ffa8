namespace Trivo.Game.Level.Session;

/// <summary>How the cart treats an item.</summary>
public enum CartItemKind
{
    /// <summary>An ordinary item: merges in threes, fills the cart.</summary>
    Plain,
    /// <summary>A weekly-event collectable: used up on arrival, never counts towards a full cart.</summary>
    Collectable,
    /// <summary>A daily-challenge item: used up on arrival, never counts towards a full cart.</summary>
    DailyChallenge,
    /// <summary>A booster pick-up: acts on arrival, then is used up; never counts and never starts a triple.</summary>
    BoosterPickUp,
    /// <summary>Any other special item: merges and counts like a plain one, but is no wand filler and no low-space warning.</summary>
    Special,
}
