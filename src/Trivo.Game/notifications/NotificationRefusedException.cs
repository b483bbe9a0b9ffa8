namespace Trivo.Game.Notifications;
/// <summary>A request the rules refuse; the message is the error's name.</summary>
public sealed class NotificationRefusedException : Exception
{
    public NotificationRefusedException(NotificationError error) : base(error.ToString()) => Error = error;

    public NotificationError Error { get; }
}
