namespace Trivo.Game.Profile;

using Trivo.Game.Level.Content;

/// <summary>What one chest gives: coins, one booster and maybe a life.</summary>
public struct RewardData
{
    public RewardType Type;
    public int Coins;
    public RewardItem ItemId;
    public int ItemCount;
    public int LifeCount;
}
