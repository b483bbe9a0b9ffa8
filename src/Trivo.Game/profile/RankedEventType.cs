/*
 * Tags a RankedEvent; in StarRallyRules only StarRally can lead to RewardsPending.
 */
namespace Trivo.Game.Profile;
public enum RankedEventType : byte
{
    None = 0,
    StarRally = 1,
}
