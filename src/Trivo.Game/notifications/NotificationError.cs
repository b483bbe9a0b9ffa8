namespace Trivo.Game.Notifications;
/// <summary>Why the rules refused a notification request.</summary>
public enum NotificationError
{
    None = 0,
    PriorityClash = 1,
    DayLimitExceeded = 2,
}
