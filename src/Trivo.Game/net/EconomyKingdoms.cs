namespace Trivo.Game.Net;
/// <summary>Kingdoms of the economy table.</summary>
public enum EconomyKingdoms : ushort
{
    GameStart = 2,
    GameBooster = 3,
    AdReward = 4,
    CoinSpendPopup = 5,
    DailyRewardClaim = 6,
    CalendarGiftClaim = 7,
    WcNumber = 8,
    StarChestClaimed = 9,
    LevelChestClaimed = 10,
    StarRallyReward = 11,
    LevelResume = 12,
    GameFailed = 13,
    /// <summary>Reserved; nothing sends it.</summary>
    DummyEvent = 14,
}
