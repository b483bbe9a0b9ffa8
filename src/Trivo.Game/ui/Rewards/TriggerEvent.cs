namespace Trivo.Game.Ui.Rewards;
/// <summary>Why rewards are being shown; handed to the listeners of the collected event.</summary>
[Flags]
public enum TriggerEvent
{
    None = 0,
    DailyReward = 1,
    WeeklyReward = 2,
    AdReward = 4,
    RankedEvents = 8,
    MAX = 9,
}
