namespace Trivo.Game.Live.DailyRewards;
/// <summary>Which gift box the claim-rewards popup opens: one per podium place, one for the places just below, one for the rest.</summary>
public enum GiftBoxType
{
    RankedEvent1 = 0,
    RankedEvent2 = 1,
    RankedEvent3 = 2,
    RankedEventMid = 3,
    RankedEventBasic = 4,
}
