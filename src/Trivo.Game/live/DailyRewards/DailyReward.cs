namespace Trivo.Game.Live.DailyRewards;

using Trivo.Game.Profile;

/// <summary>One reward of a streak card: an item and how many (minutes for the timed boosts).</summary>
public readonly record struct DailyReward(RewardItem Item, short Count)
{
    /// <summary>The packed form the reward collection takes: item in bits 0-7, count in bits 16-31.</summary>
    public uint Pack() => (uint)Item | ((uint)(ushort)Count << 16);
}
