namespace Trivo.Game.Notifications;

using Trivo.Engine.Core;

/// <summary>What the platform is asked to show: texts, the local time it fires at, the intent data, icons and the accent colour.</summary>
public sealed record PlatformNotification(string Title, string Text, DateTime FireTime, string IntentData,
    string SmallIcon, string LargeIcon, Color Color);
