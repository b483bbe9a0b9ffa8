namespace Trivo.Game.Profile;
/// <summary>A bundle of rewards: item i comes <c>ItemCounts[i]</c> times (minutes for the timed boosts).</summary>
public sealed class NewRewardData
{
    public RewardType Type;
    public RewardItem[] RewardItems = Array.Empty<RewardItem>();
    public int[] ItemCounts = Array.Empty<int>();

    public NewRewardData() { }

    public NewRewardData(RewardType type, RewardItem[] items, int[] counts)
    {
        Type = type;
        RewardItems = items;
        ItemCounts = counts;
    }
}
