namespace Trivo.Game.Profile;
/// <summary>What one chest gives: coins, one booster and maybe a life.</summary>
public struct RewardData
{
    public RewardType Type;
    public int Coins;
    public RewardItem ItemId;
    public int ItemCount;
    public int LifeCount;
}
