namespace Trivo.Game.Live.DailyChallenge;

using Google.FlatBuffers;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Protocol;

/// <summary>
/// Load casts the buffer's byte straight to this enum, so the numbers are part of the data format.
/// None sits above BoosterBonanza, the highest value Load accepts, so no loaded challenge carries
/// it.
/// </summary>
public enum DailyChallengeType : byte
{
    CoinChallenge = 0,
    BoosterBonanza = 1,
    None = 2,
}

/// <summary>One step of a challenge's ladder: how many items it takes and what it pays.</summary>
public sealed record DailyChallengeMilestone(byte Goal, DailyReward[] Rewards);

/// <summary>One daily challenge: the days of the week it covers, its item in levels, its ladder and its popups.</summary>
public sealed class DailyChallengeDescriptor
{
    public required DailyChallengeType Type { get; init; }
    public required byte StartDay { get; init; }
    public required byte EndDay { get; init; }
    public required bool RepeatLastMilestone { get; init; }
    /// <summary>The item kind placed in levels ("challengecoin").</summary>
    public required string InGameObject { get; init; }
    public required DailyChallengeMilestone[] Milestones { get; init; }

    public PopupType PopupType => Type == DailyChallengeType.CoinChallenge ? PopupType.CoinChallengeInfo : PopupType.BoosterBonanzaInfo;
    public PopupType RewardScreenPopupType => Type == DailyChallengeType.CoinChallenge ? PopupType.CoinJarOpen : PopupType.BoosterBonanzaReward;

    /// <summary>
    /// Both ends count: StartDay 0 and EndDay 2 cover days 0, 1 and 2, and equal ends cover a
    /// single day.
    /// </summary>
    public bool Covers(int day) => StartDay <= day && day <= EndDay;

    /// <summary>The challenges of a "DailyChallenges.bin" buffer in their order; empty when it is not a sound one.</summary>
    public static List<DailyChallengeDescriptor> Load(byte[] bytes)
    {
        var list = new List<DailyChallengeDescriptor>();
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.DailyChallenges, maxTables: BufferCheck.FileMaxTables)) return list;
        var root = GameData.DailyChallenges.GetRootAsDailyChallenges(bb);
        for (int i = 0; i < root.ChallengesLength; i++)
        {
            if (root.Challenges(i) is not { } c || c.Type > (byte)DailyChallengeType.BoosterBonanza || c.EndDay > 6 || c.StartDay > c.EndDay) continue;
            var milestones = new List<DailyChallengeMilestone>();
            for (int k = 0; k < c.MilestonesLength; k++)
            {
                if (c.Milestones(k) is not { Goal: > 0 } m) continue;
                var rewards = new DailyReward[m.RewardsLength];
                for (int r = 0; r < rewards.Length; r++)
                {
                    uint packed = m.Rewards(r);
                    rewards[r] = new DailyReward((RewardItem)(packed & 0xFF), (short)Math.Min(short.MaxValue, packed >> 16));
                }
                milestones.Add(new DailyChallengeMilestone(m.Goal, rewards));
            }
            if (milestones.Count == 0 || string.IsNullOrEmpty(c.Item)) continue;
            list.Add(new DailyChallengeDescriptor
            {
                Type = (DailyChallengeType)c.Type,
                StartDay = c.StartDay,
                EndDay = c.EndDay,
                RepeatLastMilestone = c.RepeatLastMilestone,
                InGameObject = c.Item,
                Milestones = milestones.ToArray(),
            });
        }
        return list;
    }
}

/// <summary>The challenge that just ended, with the milestone it reached but did not pay.</summary>
public sealed class PreviousChallengeData
{
    public required DailyChallengeDescriptor Challenge { get; init; }
    public bool HasPendingRewards { get; init; }
    public DailyReward[] PendingRewards { get; init; } = [];
    public int Level { get; init; }
    public int ItemCollected { get; init; }
}

/// <summary>What a daily challenge's reward popup shows.</summary>
public sealed class DailyChallengeRewardPopupData : PopupData
{
    public DailyReward[] Rewards = [];
    public int Milestone;
    public bool IsPreviousChallengePopup;
}
