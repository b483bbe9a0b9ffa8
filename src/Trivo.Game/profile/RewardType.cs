/*
 * Classifies a RewardData through its Type field; a default RewardData reads as None.
 */
namespace Trivo.Game.Profile;
public enum RewardType
{
    None = 0,
    LevelChest = 1,
    StarChest = 2,
    RankedEvent = 3,
    EndlessSalePack = 4,
}
