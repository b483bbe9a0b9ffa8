namespace Trivo.Game.Live.DailyRewards;
/// <summary>How a streak card shows: today's reward waiting (glowing), a day still to come, or a day already collected.</summary>
public enum DailyRewardCardState
{
    Inactive,
    Active,
    Collected,
}
