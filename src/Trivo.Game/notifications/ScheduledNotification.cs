namespace Trivo.Game.Notifications;
/// <summary>One entry of the desktop schedule file: a notification waiting for its time (UTC).</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTime FireAtUtc,
    string IntentData, string SmallIcon, string LargeIcon)
{
    /// <summary>Once shown: the id the desktop's notification service gave it (0: none, or already closed).</summary>
    public uint DesktopId { get; init; }
}
