namespace Trivo.Tests.Profile;

using Trivo.Game.Profile;

/// <summary>The chest odds on scripted rolls: every band edge of both chests, and the life roll only below five lives.</summary>
public class ChestRollTests
{
    /// <summary>Hands out the given rolls in order and counts how many were asked for.</summary>
    private sealed class Script(params int[] rolls) : Random
    {
        public int Taken { get; private set; }
        public override int Next(int minValue, int maxValue) => rolls[Taken++];
    }

    [Theory]
    // Star chest: coins below 60 small; Undo < 35 ≤ Blowdryer < 70 ≤ TimeFreezer < 85 ≤ Searchlight.
    [InlineData(RewardType.StarChest, 59, 34, 10, RewardItem.Undo)]
    [InlineData(RewardType.StarChest, 60, 35, 20, RewardItem.Blowdryer)]
    [InlineData(RewardType.StarChest, 0, 69, 10, RewardItem.Blowdryer)]
    [InlineData(RewardType.StarChest, 99, 70, 20, RewardItem.TimeFreezer)]
    [InlineData(RewardType.StarChest, 0, 85, 10, RewardItem.Searchlight)]
    // Level chest: coins below 70 small; TimeFreezer < 25 ≤ Searchlight < 50 ≤ MagicWand < 75 ≤ HourGlass.
    [InlineData(RewardType.LevelChest, 69, 24, 10, RewardItem.TimeFreezer)]
    [InlineData(RewardType.LevelChest, 70, 25, 20, RewardItem.Searchlight)]
    [InlineData(RewardType.LevelChest, 0, 50, 10, RewardItem.MagicWand)]
    [InlineData(RewardType.LevelChest, 0, 74, 10, RewardItem.MagicWand)]
    [InlineData(RewardType.LevelChest, 0, 99, 10, RewardItem.HourGlass)]
    public void Rolls_fall_into_their_bands(RewardType chest, int coinRoll, int itemRoll, int coins, RewardItem item)
    {
        var roll = chest == RewardType.StarChest ? ChestRoll.Star : ChestRoll.Level;
        var reward = roll.Roll(new Script(coinRoll, itemRoll), lives: 5);
        Assert.Equal((chest, coins, item, 1, 0), (reward.Type, reward.Coins, reward.ItemId, reward.ItemCount, reward.LifeCount));
    }

    [Theory]
    [InlineData(4, 29, 1, 3)]
    [InlineData(4, 30, 0, 3)]
    [InlineData(0, 0, 1, 3)]
    [InlineData(5, 0, 0, 2)]
    [InlineData(9, 0, 0, 2)]
    public void A_life_is_rolled_only_below_five_lives(int lives, int lifeRoll, int life, int rollsTaken)
    {
        foreach (var chest in new[] { ChestRoll.Star, ChestRoll.Level })
        {
            var script = new Script(0, 0, lifeRoll);
            Assert.Equal(life, chest.Roll(script, lives).LifeCount);
            Assert.Equal(rollsTaken, script.Taken);
        }
    }
}
