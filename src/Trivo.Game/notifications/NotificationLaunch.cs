namespace Trivo.Game.Notifications;
/// <summary>The notification the player opened the game from: its channel, its intent data and its platform id.</summary>
public sealed record NotificationLaunch(string Channel, string IntentData, int Id);
