namespace Trivo.Game.Level.Session;

/// <summary>What an item's arrival in its slot leads to.</summary>
public enum CartArrival
{
    /// <summary>A booster pick-up: its booster acts, then it is used up.</summary>
    BoosterPickUp,
    /// <summary>A collectable or daily-challenge item: used up at once.</summary>
    UsedUp,
    /// <summary>A triple is complete and merges (see <see cref="CartArrivalResult.MergeIndex"/>).</summary>
    Merge,
    /// <summary>Seven entries count: the level stops on a full cart.</summary>
    Full,
    /// <summary>A plain item made six: the cart is nearly full.</summary>
    LowSpace,
    /// <summary>It simply lands.</summary>
    Landed,
}

/// <summary>An arrival and, for a merge, the slot of the triple's left item.</summary>
public readonly record struct CartArrivalResult(CartArrival Kind, int MergeIndex = -1);
