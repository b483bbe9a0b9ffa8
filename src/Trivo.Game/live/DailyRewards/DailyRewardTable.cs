namespace Trivo.Game.Live.DailyRewards;

using Trivo.Game.Profile;

/// <summary>
/// What the daily rewards pay: the seven-day login ladder (small and growing, day 7 the biggest, paid
/// together with the fixed day-7 bonus) and the gift boxes of the 30-day calendar.
/// </summary>
public static class DailyRewardTable
{
    public const int StreakDays = 7;
    public const int CalendarDays = 30;
    public const int BonusDayIndex = StreakDays - 1;

    private static readonly DailyReward[][] _streak =
    [
        /* day 1 */ [new(RewardItem.Coins, 20)],
        /* day 2 */ [new(RewardItem.Coins, 30)],
        /* day 3 */ [new(RewardItem.MagicWand, 1)],
        /* day 4 */ [new(RewardItem.Coins, 40)],
        /* day 5 */ [new(RewardItem.HourGlass, 1), new(RewardItem.Undo, 1)],
        /* day 6 */ [new(RewardItem.Coins, 60)],
        /* day 7 */ [new(RewardItem.Coins, 100), new(RewardItem.Blowdryer, 1), new(RewardItem.TimeFreezer, 1)],
    ];

    /// <summary>Paid on top of the seventh card.</summary>
    public static readonly DailyReward[] Day7Bonus =
    [
        new(RewardItem.InfiniteLife, 60),
        new(RewardItem.Coins, 50),
        new(RewardItem.Searchlight, 2),
    ];

    /// <summary>The calendar days that hold a gift box, in order.</summary>
    public static readonly int[] RewardDays = [8, 15, 22, 30];

    private static readonly DailyReward[][] _gifts =
    [
        /* day 8 */  [new(RewardItem.InfiniteLife, 15), new(RewardItem.MagicWand, 2)],
        /* day 15 */ [new(RewardItem.InfiniteLife, 30), new(RewardItem.MagicWand, 2), new(RewardItem.HourGlass, 2)],
        /* day 22 */ [new(RewardItem.InfiniteLife, 30), new(RewardItem.Blowdryer, 2), new(RewardItem.TimeFreezer, 2)],
        /* day 30 */ [new(RewardItem.InfiniteLife, 60), new(RewardItem.Searchlight, 2), new(RewardItem.TimeFreezer, 2), new(RewardItem.Coins, 100)],
    ];

    /// <summary>The card of a streak day (0-6).</summary>
    public static DailyReward[] Streak(int dayIndex) => _streak[Math.Clamp(dayIndex, 0, StreakDays - 1)];

    /// <summary>The gift of a calendar day (1-30): its index among the gift days, or -1 when the day has none.</summary>
    public static int GiftIndex(int day) => Array.IndexOf(RewardDays, day);

    /// <summary>The rewards of a calendar gift by its index (0-3).</summary>
    public static DailyReward[] Gift(int giftIndex) => _gifts[giftIndex];

    /// <summary>The rewards as the parallel arrays the profile, the server events and the reward views use.</summary>
    public static NewRewardData ToRewardData(IReadOnlyList<DailyReward> rewards)
    {
        var items = new RewardItem[rewards.Count];
        var counts = new int[rewards.Count];
        for (int i = 0; i < rewards.Count; i++)
        {
            items[i] = rewards[i].Item;
            counts[i] = rewards[i].Count;
        }
        return new NewRewardData(RewardType.None, items, counts);
    }
}
