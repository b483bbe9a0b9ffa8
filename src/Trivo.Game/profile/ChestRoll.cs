namespace Trivo.Game.Profile;

/// <summary>
/// A chest's odds as data. Three rolls of 0…99 in this order: the coins (the small amount below
/// <see cref="SmallCoinsBelow"/>), the booster (the first band whose bound the roll is below, else
/// <see cref="LastItem"/>; always one piece), and, only while the player holds fewer than five lives,
/// one life below <see cref="LifeBelow"/>.
/// </summary>
public sealed record ChestRoll(RewardType Type, int SmallCoinsBelow, (int Below, RewardItem Item)[] Items, RewardItem LastItem)
{
    public const int SmallCoins = 10;
    public const int BigCoins = 20;
    public const int LifeBelow = 30;
    /// <summary>The life roll happens only below this many lives.</summary>
    public const int LifeRollBelowLives = 5;

    public static readonly ChestRoll Star = new(RewardType.StarChest, 60,
        [(35, RewardItem.Undo), (70, RewardItem.Blowdryer), (85, RewardItem.TimeFreezer)], RewardItem.Searchlight);

    public static readonly ChestRoll Level = new(RewardType.LevelChest, 70,
        [(25, RewardItem.TimeFreezer), (50, RewardItem.Searchlight), (75, RewardItem.MagicWand)], RewardItem.HourGlass);

    public RewardData Roll(Random random, int lives)
    {
        int coins = random.Next(0, 100);
        int item = random.Next(0, 100);
        var reward = new RewardData
        {
            Type = Type,
            Coins = coins < SmallCoinsBelow ? SmallCoins : BigCoins,
            ItemId = ItemFor(item),
            ItemCount = 1,
        };
        if (lives < LifeRollBelowLives && random.Next(0, 100) < LifeBelow) reward.LifeCount = 1;
        return reward;
    }

    private RewardItem ItemFor(int roll)
    {
        foreach (var (below, item) in Items)
            if (roll < below) return item;
        return LastItem;
    }
}
