namespace Trivo.Game.Ui.Popups;
/// <summary>The waiting order of chained popups: a lower value shows first; <see cref="None"/> opens at once.</summary>
public enum PopupPriority
{
    None = 0,
    DailyReward = 1,
    SpecialOffer = 2,
    DuckDash = 3,
    TiredOfAds = 4,
    DailyChallenge = 5,
    RankedEvents = 6,
    WeeklyProgression = 7,
    Feedback = 8,
    EcoDot = 9,
    LetsConnect = 10,
    EndlessSale = 11,
}
