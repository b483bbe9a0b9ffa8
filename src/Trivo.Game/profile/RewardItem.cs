namespace Trivo.Game.Profile;
/// <summary>
/// Inventory keys, catalogue ids and reward ids. For the timed boosts (<see cref="InfiniteLife"/>,
/// <see cref="InfiniteWand"/>, <see cref="InfiniteHour"/>, <see cref="Collectable"/>) an amount is minutes.
/// </summary>
public enum RewardItem : byte
{
    None = 0,
    Coins = 1,
    MagicWand = 2,
    HourGlass = 3,
    Searchlight = 4,
    Undo = 5,
    Blowdryer = 6,
    TimeFreezer = 7,
    InfiniteLife = 8,
    NoAds = 9,
    OneLife = 10,
    InfiniteWand = 11,
    InfiniteHour = 12,
    Collectable = 13,
    MAX = 14,
}
